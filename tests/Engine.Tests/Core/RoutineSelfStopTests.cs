/*
 * Checks that a routine which deactivates its own host in its last step finishes, logs no error
 * and leaves the runtime's routine count at zero.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineSelfStopTests
{
    [Fact]
    public void A_routine_whose_last_step_deactivates_its_own_host_ends_quietly()
    {
        using var t = new TestScene();
        var host = t.Object().AddComponent<ActionBehaviour>();
        var errors = new List<string>();
        t.Runtime.Log.MessageLogged += m => { if (m.Level == LogLevel.Error) errors.Add(m.Text); };
        IEnumerator Body()
        {
            yield return null;
            // Runs inside the routine's own step, so the host goes inactive while that step is
            // still executing.
            host.SceneObject.SetActive(false);
        }
        var routine = host.StartRoutine(Body());
        t.Step(3);
        Assert.True(routine.IsDone);
        Assert.Empty(errors);
        Assert.Equal(0, t.Runtime.Routines.Count);
    }
}
