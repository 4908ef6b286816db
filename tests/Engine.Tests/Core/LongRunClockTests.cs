/*
 * Checks that, after hours of simulated play, the fixed and frame clocks still agree, and that a
 * routine started inside a fixed step still waits its proper length.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class LongRunClockTests
{
    private sealed class FixedStarter : Behaviour
    {
        public Routine? Started;

        /// <summary>
        /// The ??= starts the routine in the first fixed step alone, so later steps keep the same
        /// handle to watch.
        /// </summary>
        protected internal override void FixedUpdate() => Started ??= StartRoutine(Wait());

        private static IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
        }
    }

    [Fact]
    public void Past_hours_of_play_the_fixed_and_frame_clocks_agree_and_a_wait_begun_in_a_fixed_step_lasts_its_length()
    {
        using var t = new TestScene();
        // a long run: from 2^16 s on a float's step is 1/128 s, and clocks added up in floats drift apart
        t.Runtime.Time.GameClock = t.Runtime.Time.FixedClock = 70_000;
        t.Step(60 * 300);
        Assert.InRange(t.Runtime.Time.FixedTime - t.Runtime.Time.GameTime, -0.05f, 0.05f);
        Assert.InRange(t.Runtime.Time.GameTime, 70_299.9f, 70_300.1f);

        var starter = t.Object().AddComponent<FixedStarter>();
        var frames = 0;
        while (starter.Started is not { IsDone: true } && frames < 600)
        {
            t.Step();
            frames++;
        }
        // Half a second is about 30 frames at 60 a second; the range leaves room for rounding and
        // the fixed step's phase.
        Assert.InRange(frames, 25, 40);
    }
}
