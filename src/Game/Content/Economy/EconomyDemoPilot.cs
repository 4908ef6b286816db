using System.Numerics;
using Engine;

namespace Delvrun.Content;

/// <summary>
/// Moves the sandbox player: by the "Horizontal" and "Vertical" axes, or, until the first key is touched, along a
/// route of stops, each left when its condition holds (collect the gems, sell them, pay the pad, open the chest).
/// </summary>
public sealed class EconomyDemoPilot : Behaviour
{
    public float speed = 5f;
    public Rigidbody? body;
    public Transform? model;
    public List<(Vector3 Point, Func<bool>? LeaveWhen)> route = [];

    private int stop;
    private bool manual;

    protected override void FixedUpdate()
    {
        var input = new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical"));
        if (input.LengthSquared() > 0.01f) manual = true;
        var velocity = manual ? ClampLength(input) * speed : Autopilot();
        if (body != null) body.Velocity = velocity;
        else Transform.Position += velocity * Time.DeltaTime;
        if (model != null && velocity.LengthSquared() > 0.01f)
            model.Rotation = Quaternion.Slerp(model.Rotation, MathUtil.LookRotation(velocity, Vector3.UnitY), MathUtil.Clamp01(Time.DeltaTime * 12f));
    }

    private Vector3 Autopilot()
    {
        if (stop >= route.Count) return Vector3.Zero;
        var (point, leaveWhen) = route[stop];
        var to = point - Transform.Position;
        to.Y = 0;
        if (to.Length() > 0.15f) return Vector3.Normalize(to) * MathF.Min(speed, to.Length() / Time.DeltaTime);
        if (leaveWhen == null || leaveWhen()) stop++;
        return Vector3.Zero;
    }

    private static Vector3 ClampLength(Vector3 v) => v.LengthSquared() > 1 ? Vector3.Normalize(v) : v;
}
