using System.Numerics;

namespace Engine;

/// <summary>
/// A candidate view for the real camera: the <see cref="CameraBrain"/> shows the enabled virtual camera of highest
/// priority. It can follow a target at an offset and look at another, with damping; the brain moves it each frame.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private bool placed;
    internal int enableOrder;

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 10, -8);

    /// <summary>Roughly the seconds it takes to catch up with the target; 0 follows at once.</summary>
    public float Damping { get; set; } = 0.2f;

    /// <summary>Vertical field of view in degrees; null keeps the camera's own.</summary>
    public float? FieldOfView { get; set; }

    protected internal override void OnEnable()
    {
        var world = RenderWorld.Of(Runtime);
        enableOrder = world.NextVirtualCameraOrder();
        RenderWorld.AddTo(world.VirtualCameras, this);
    }

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).VirtualCameras.Remove(this);

    /// <summary>Puts the camera at its target at once, with no damping.</summary>
    public void Snap()
    {
        placed = false;
        UpdatePose(0);
    }

    /// <summary>Moves toward the follow target and turns toward the look target.</summary>
    internal void UpdatePose(float dt)
    {
        var t = Transform;
        if (Follow != null && !Follow.IsDestroyed)
        {
            var goal = Follow.Position + FollowOffset;
            if (!placed || Damping <= 0) t.Position = goal;
            else if (dt > 0) t.Position = Vector3.Lerp(t.Position, goal, 1 - MathF.Exp(-dt / Damping));
        }
        if (LookAt != null && !LookAt.IsDestroyed)
        {
            var dir = LookAt.Position - t.Position;
            if (dir.LengthSquared() > 1e-8f) t.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
        placed = true;
    }
}
