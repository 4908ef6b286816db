using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// Helps the digger into one-cell gaps: when it walks mostly along one axis into a wall and an opening along that
/// axis lies less than half a cell to one side, it is steered sideways into the opening instead of sliding along or
/// stopping at the wall's corner. Runs after the <see cref="Mover"/> on the same object, on the velocity it wrote;
/// diagonal walking (near 45 degrees) is left to the contacts.
/// </summary>
public sealed class GapGuide : Behaviour
{
    /// <summary>The layers that count as walls.</summary>
    public int wallsMask;

    /// <summary>The radius of the body's probe (a little under the solid body's, so touching walls are not hit).</summary>
    public float probeRadius = 0.25f;

    /// <summary>Height of the probe above the object's origin.</summary>
    public float probeHeight = 0.55f;

    /// <summary>How far ahead a wall counts as in the way.</summary>
    public float lookAhead = 0.2f;

    /// <summary>How far ahead an opening must be clear to count as one.</summary>
    public float openingDepth = 0.6f;

    /// <summary>The furthest sideways the guide looks for an opening.</summary>
    public float reach = 0.45f;

    /// <summary>The smallest share of the walking speed along the main axis for the guide to act.</summary>
    public float minAxisShare = 0.8f;

    private const float Stride = 0.05f;

    private Rigidbody? body;

    /// <summary>True in the last physics step when the guide steered.</summary>
    public bool Steering { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        Steering = false;
        if (body == null || body.IsKinematic || wallsMask == 0) return;
        var v = body.Velocity;
        v.Y = 0;
        var speed = v.Length();
        if (!(speed > 0.1f) || !float.IsFinite(speed)) return;
        var dir = v / speed;
        var axis = MathF.Abs(dir.X) >= MathF.Abs(dir.Z) ? new Vector3(MathF.Sign(dir.X), 0, 0) : new Vector3(0, 0, MathF.Sign(dir.Z));
        if (Vector3.Dot(dir, axis) < minAxisShare) return;
        var origin = Transform.Position + new Vector3(0, probeHeight, 0);
        var physics = Runtime.Physics;
        if (!Blocked(physics, origin, axis, lookAhead + speed * Time.FixedDeltaTime)) return;

        var side = axis.X != 0 ? Vector3.UnitZ : Vector3.UnitX;
        // the side the player already leans to is tried first at each distance
        var lean = MathF.Sign(Vector3.Dot(dir, side));
        if (lean == 0) lean = 1;
        for (var s = Stride; s <= reach + 1e-4f; s += Stride)
        {
            // the lean's way first, then the other (no array of the two)
            for (var k = 0; k < 2; k++)
            {
                var sign = k == 0 ? lean : -lean;
                var toward = side * sign;
                if (Blocked(physics, origin, toward, s)) continue;
                if (Blocked(physics, origin + toward * s, axis, openingDepth)) continue;
                // sideways at up to the walking speed, as far as the opening this step; forward with the rest
                var sideways = MathF.Min(speed, s / Time.FixedDeltaTime);
                var forward = MathF.Sqrt(MathF.Max(0, speed * speed - sideways * sideways));
                body.Velocity = toward * sideways + axis * forward + new Vector3(0, body.Velocity.Y, 0);
                Steering = true;
                return;
            }
        }
    }

    private bool Blocked(PhysicsWorld physics, Vector3 from, Vector3 direction, float distance) =>
        physics.SphereCast(from, probeRadius, direction, out _, distance, wallsMask, QueryTriggerInteraction.Ignore);
}
