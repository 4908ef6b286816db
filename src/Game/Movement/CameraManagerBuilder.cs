using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// Adds to a level the camera manager: the follow camera is the normal view (priority 10) and a close-up of the
/// player waits at priority 9 until something zooms to the player.
/// </summary>
public static class CameraManagerBuilder
{
    public static readonly System.Numerics.Vector3 CloseUpOffset = new(0, 4.5f, -3.6f);

    public static void Build(LevelBuildContext context)
    {
        var normal = context.Scene.RootObjects.Select(o => o.GetComponent<VirtualCamera>()).FirstOrDefault(v => v != null);
        if (normal == null || context.Player == null) return;
        normal.Priority = 10;
        var zoom = SceneKit.Follow(context.Scene, "Zoom Player Camera", context.Player.Transform, CloseUpOffset, 0.15f);
        var rig = zoom.SceneObject;
        zoom.Priority = CameraManager.UnzoomedPriority;
        var manager = context.Scene.CreateObject("Camera Manager").AddComponent<CameraManager>();
        manager.mainCamera = normal;
        manager.zoomPlayer = zoom;
        rig.AddComponent<CameraController>();
    }
}
