using System.Numerics;
using Engine;

namespace Game.Tests;

public sealed partial class Harness
{
    /// <summary>
    /// Puts <paramref name="mover"/> at the centre of <paramref name="volume"/> (plus <paramref name="offset"/>) and
    /// steps until a physics step has run, so the trigger callbacks of the overlap have been delivered.
    /// </summary>
    /// <remarks>
    /// This is the one place tests move things into trigger volumes. Physics sees a moved transform at its next step
    /// (a teleport); when a mover needs more than that to be seen (a character controller's own move), add it here.
    /// </remarks>
    public void MoveInto(SceneObject mover, SceneObject volume, Vector3 offset = default)
    {
        mover.Transform.Position = volume.Transform.Position + offset;
        StepPhysics();
    }

    /// <summary>Moves <paramref name="mover"/> far from everything and steps a physics step, so exits are delivered.</summary>
    public void MoveAway(SceneObject mover, Vector3? to = null)
    {
        mover.Transform.Position = to ?? new Vector3(10_000f, 10_000f, 10_000f);
        StepPhysics();
    }

    /// <summary>Steps frames until at least one fixed step (with its physics step and trigger callbacks) has run.</summary>
    public void StepPhysics(int fixedSteps = 1)
    {
        var target = Time.FixedTime + fixedSteps * Time.FixedDeltaTime - 1e-5f;
        for (var guard = 0; guard < 10_000 && Time.FixedTime < target; guard++) Step();
    }
}
