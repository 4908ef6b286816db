using System.Numerics;

namespace Engine;

/// <summary>
/// Sits on the real <see cref="Camera"/> and places it where the enabled <see cref="VirtualCamera"/> of highest
/// priority is (the most recently enabled wins a tie), blending smoothly when the live virtual camera changes.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation = Quaternion.Identity;
    private float blendFromFov;
    private float blendElapsed;
    private bool blending;

    /// <summary>Seconds a change of virtual camera takes; 0 cuts.</summary>
    public float BlendTime { get; set; } = 0.6f;

    /// <summary>The virtual camera the view follows now.</summary>
    public VirtualCamera? Live { get; private set; }

    public bool IsBlending => blending;

    protected internal override void LateUpdate() => Advance(Time.DeltaTime);

    /// <summary>Updates the virtual cameras, picks the live one and places the camera.</summary>
    public void Advance(float dt)
    {
        var world = RenderWorld.Of(Runtime);
        VirtualCamera? best = null;
        foreach (var v in world.VirtualCameras)
        {
            v.UpdatePose(dt);
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.enableOrder > best.enableOrder)) best = v;
        }
        var camera = GetComponent<Camera>();
        var t = Transform;
        if (best != Live)
        {
            if (Live != null && best != null && BlendTime > 0)
            {
                blending = true;
                blendElapsed = 0;
                blendFromPosition = t.Position;
                blendFromRotation = t.Rotation;
                blendFromFov = camera?.FieldOfView ?? 60f;
            }
            else blending = false;
            Live = best;
        }
        if (best == null) return;
        var bt = best.Transform;
        var position = bt.Position;
        var rotation = bt.Rotation;
        var fov = best.FieldOfView ?? camera?.FieldOfView ?? 60f;
        if (blending)
        {
            blendElapsed += dt;
            var k = MathUtil.SmoothStep(0, 1, blendElapsed / BlendTime);
            position = Vector3.Lerp(blendFromPosition, position, k);
            rotation = Quaternion.Slerp(blendFromRotation, rotation, k);
            fov = MathUtil.LerpUnclamped(blendFromFov, fov, k);
            if (blendElapsed >= BlendTime) blending = false;
        }
        t.Position = position;
        t.Rotation = rotation;
        if (camera != null && (best.FieldOfView.HasValue || blending)) camera.FieldOfView = fov;
    }
}
