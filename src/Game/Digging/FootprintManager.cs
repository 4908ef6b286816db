using System.Collections;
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

    /// <summary>The running footprint routine, or null while standing.</summary>
    public Routine? footprintRoutine;

    protected override void Update()
    {
        if (mover == null) return;
        var s = mover.CurrentSpeed;
        var walking = s.X != 0 || s.Z != 0;
        if (walking && footprintRoutine == null) footprintRoutine = StartRoutine(FootprintRoutine());
        else if (!walking && footprintRoutine != null)
        {
            StopRoutine(footprintRoutine);
            footprintRoutine = null;
        }
    }

    private WaitForSeconds? wait;

    private IEnumerator FootprintRoutine()
    {
        var foot = 0;
        while (true)
        {
            PlaceFootprint(foot);
            foot = 1 - foot;
            // the wait is read when it is yielded: one serves every step while the interval holds
            if (wait == null || wait.Seconds != footprintTimer) wait = new WaitForSeconds(footprintTimer);
            yield return wait;
        }
    }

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
