using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera. The view looks along the transform's forward (+Z) with its up. Screen points are pixels
/// with the origin at the bottom-left, as the UI uses them.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Vector4 BackgroundColor { get; set; } = new(0.53f, 0.78f, 0.95f, 1f);

    /// <summary>Higher depth draws later; the main camera is the enabled one of highest depth.</summary>
    public float Depth { get; set; }

    /// <summary>The enabled camera of highest depth in the loaded scenes, or null.</summary>
    public static Camera? MainOf(EngineRuntime runtime) => RenderWorld.Of(runtime).MainCamera;

    protected internal override void OnEnable() => RenderWorld.AddTo(RenderWorld.Of(Runtime).Cameras, this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Cameras.Remove(this);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            // left-handed view: camera looks down +Z
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        // left-handed perspective: z in view space is positive forward, depth 0..1
        var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var n = NearClip;
        var fa = FarClip;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, fa / (fa - n), 1,
            0, 0, -n * fa / (fa - n), 0);
    }

    /// <summary>Projects a world point to screen pixels (origin bottom-left); Z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, ScreenInfo screen)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix(screen.Aspect));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, view.Z);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1) * 0.5f * screen.Width, (ndc.Y + 1) * 0.5f * screen.Height, view.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, ScreenInfo screen)
    {
        var ndcX = screenPoint.X / screen.Width * 2 - 1;
        var ndcY = screenPoint.Y / screen.Height * 2 - 1;
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var dirView = new Vector3(ndcX * tan * screen.Aspect, ndcY * tan, 1);
        var dir = Vector3.Normalize(Vector3.Transform(dirView, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }
}
