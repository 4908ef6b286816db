using System.Numerics;
using Engine;

namespace Delvrun.TestSupport;

/// <summary>Scenes the renderer's window tests draw and read back.</summary>
public static class CheckScenes
{
    /// <summary>
    /// Which way round the picture is: the camera at the origin looks along +Z at a red cube on +X (right) and a blue
    /// cube on -X (left), over a green floor below.
    /// </summary>
    public const string Orientation = "orientation";

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(Orientation, -1, BuildOrientation);

    private static void BuildOrientation(Scene scene)
    {
        var cam = scene.CreateObject("Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Vector4(0.5f, 0.5f, 0.5f, 1f);
        Cube(scene, new Vector3(2, 0, 6), new Vector4(1, 0, 0, 1));
        Cube(scene, new Vector3(-2, 0, 6), new Vector4(0, 0, 1, 1));
        var floor = Cube(scene, new Vector3(0, -3, 6), new Vector4(0, 1, 0, 1));
        floor.Transform.LocalScale = new Vector3(3, 1, 3);
    }

    private static SceneObject Cube(Scene scene, Vector3 position, Vector4 color)
    {
        var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, scene, new Material("Flat", color) { Lit = false });
        so.Transform.Position = position;
        return so;
    }
}
