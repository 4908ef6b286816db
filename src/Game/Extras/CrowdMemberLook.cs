/*
 * Derives speed and direction from how far the member moved since the last frame, so it needs no
 * link to whatever moves it.
 */
using System.Numerics;
using Engine;

namespace Delvrun.Extras;

/// <summary>A crowd member's walk: the body bobs and sways with the member's speed and faces where it goes.</summary>
public sealed class CrowdMemberLook : Behaviour
{
    public Transform? body;
    private Vector3 last;
    private float phase;
    private Vector3 facing = Vector3.UnitZ;

    /// <summary>
    /// Without this the first frame would count the distance from the origin as a step.
    /// </summary>
    protected override void Start() => last = Transform.Position;

    protected override void LateUpdate()
    {
        if (body == null) return;
        var dt = Time.DeltaTime;
        var moved = Transform.Position - last;
        last = Transform.Position;
        moved.Y = 0;
        var speed = dt > 0 ? moved.Length() / dt : 0;
        // The threshold ignores small shoves and keeps the division away from zero.
        if (speed > 0.2f) facing = Vector3.Lerp(facing, moved / moved.Length(), MathF.Min(1, 10 * dt));
        phase += dt * (4f + speed * 3f);
        // Fades the bob and sway out at rest, although the phase keeps running.
        var stride = MathF.Min(1, speed / 4f);
        body.LocalPosition = new Vector3(0, 0.5f + MathF.Abs(MathF.Sin(phase)) * 0.12f * stride, 0);
        var look = facing.LengthSquared() > 1e-4f ? MathUtil.LookRotation(Vector3.Normalize(facing), Vector3.UnitY) : Quaternion.Identity;
        body.Rotation = look * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(phase) * 0.12f * stride);
    }
}
