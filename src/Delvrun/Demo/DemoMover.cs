/*
 * Each frame reads a direction, moves and turns the object, then asks DemoField to clear the cell
 * half a unit ahead and emits dust if a cube was removed. Start builds the dust system as a child
 * object, and Update is what triggers it. Height is rewritten every frame, so other code cannot
 * raise the object lastingly.
 */
using System.Numerics;
using Engine;

namespace Delvrun.App.Demo;

/// <summary>Moves the demo digger with the on-screen stick (or the "Horizontal" and "Vertical" axes) and digs the walls it walks into.</summary>
public sealed class DemoMover : Behaviour
{
    public float Speed { get; set; } = 6f;
    public DemoField? Field { get; set; }

    /// <summary>The on-screen stick; it also answers to the keys and the gamepad.</summary>
    public Engine.UI.Joystick? Stick { get; set; }
    private ParticleSystem? dust;

    protected override void Start()
    {
        var so = new SceneObject("Dust", Transform);
        so.Transform.LocalPosition = new Vector3(0, 0.5f, 0.6f);
        dust = so.AddComponent<ParticleSystem>();
        dust.PlayOnAwake = false;
        // With a zero rate, dust comes from the Emit call in Update.
        dust.RateOverTime = 0;
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = 0.4f;
        dust.StartSpeed = new ParticleRange(1.5f, 3.5f);
        dust.StartLifetime = new ParticleRange(0.4f, 0.8f);
        dust.StartSize = new ParticleRange(0.2f, 0.4f);
        dust.GravityModifier = 1f;
        dust.FadeOut = true;
        // World space leaves the dust where it was dug instead of dragging it along with the
        // digger.
        dust.SimulationSpace = SimulationSpace.World;
    }

    protected override void Update()
    {
        // The axes are read here only when no stick is set.
        var axes = Stick?.Direction ?? new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        var input = new Vector3(axes.X, 0, axes.Y);
        // A diagonal (1, 1) has length 1.41 and is cut to 1; a half-pushed stick keeps its slower
        // speed.
        if (input.LengthSquared() > 1) input = Vector3.Normalize(input);
        var t = Transform;
        if (input.LengthSquared() > 0.0001f)
        {
            t.Position += input * Speed * Time.DeltaTime;
            // At 1/60 s the turn covers 0.2 of the remaining angle; the clamp stops a long frame
            // from overshooting.
            t.Rotation = Quaternion.Slerp(t.Rotation, MathUtil.LookRotation(input, Vector3.UnitY), MathUtil.Clamp01(Time.DeltaTime * 12f));
            var ahead = t.Position + t.Forward * 0.5f;
            if (Field != null && Field.Dig(ahead.X, ahead.Z) && dust != null)
            {
                dust.StartColor = new Vector4(0.95f, 0.75f, 0.45f, 1f);
                dust.Emit(14);
            }
        }
        // a small hop keeps the digger lively
        var bob = MathF.Abs(MathF.Sin(Time.GameTime * 9f)) * 0.08f * MathUtil.Clamp01(input.Length());
        t.Position = new Vector3(t.Position.X, bob, t.Position.Z);
    }
}
