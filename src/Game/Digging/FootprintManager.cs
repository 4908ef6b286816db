using Engine;

namespace Delvrun;

/// <summary>
/// Leaves footprints behind the walking player: left and right in turn every <see cref="footprintTimer"/> seconds
/// while the mover's speed is not zero, each a pooled "Footprint" object.
/// </summary>
public sealed class FootprintManager : Behaviour
{
    public const string PoolName = "Footprint";

    /// <summary>The player's mover, whose speed tells whether the character walks.</summary>
    public Mover? mover;

    /// <summary>Seconds of game time between two footprints.</summary>
    public float footprintTimer = 0.25f;

    /// <summary>True while the player walks and leaves footprints.</summary>
    public bool Stepping { get; private set; }

    // the next foot and the game time of its print: a walk begins with the left at once, then a print every interval
    private int foot;
    private float nextAt;

    protected override void Update()
    {
        if (mover == null) return;
        var s = mover.CurrentSpeed;
        if (s.X == 0 && s.Z == 0)
        {
            Stepping = false;
            return;
        }
        if (!Stepping)
        {
            Stepping = true;
            foot = 0;
            Step();
        }
        else if (Time.GameTime >= nextAt) Step();
    }

    private void Step()
    {
        PlaceFootprint(foot);
        foot = 1 - foot;
        nextAt = Time.GameTime + footprintTimer;
    }

    /// <summary>A manager switched off stops stepping; the next walk begins anew.</summary>
    protected override void OnDisable() => Stepping = false;

    /// <summary>Places a footprint beside the manager: foot 0 is the left, 1 the right.</summary>
    public void PlaceFootprint(int foot)
    {
        var print = ObjectPool.GetObject(PoolName, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        if (print == null) return;
        var side = Transform.Right * 0.1f;
        print.Transform.Position = foot == 1 ? Transform.Position + side : Transform.Position - side;
        print.Transform.EulerAngles = Transform.EulerAngles;
    }
}
