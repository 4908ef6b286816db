/*
 * Throws inside frames and checks what the guarded runtime does with it: carry on after scattered
 * faults, or mark the run as crashed when they persist. Running supplies a scene, a behaviour that
 * counts frames and writes a preference on quitting, and the captured log. That preference later
 * tells whether the quit hooks ran.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Exceptions at the edge of a frame: logged with their stack, survived where the game can go on, a clean crash where it cannot.</summary>
public sealed class FrameFaultTests
{
    private sealed class QuitSaver : Behaviour
    {
        public int Frames;

        protected internal override void Update() => Frames++;

        protected internal override void OnApplicationQuit() => Preferences.SetFloat("saved at quit", 1);
    }

    /// <summary>
    /// The caller owns the returned scene and has to dispose it. The log list fills live, from here
    /// on.
    /// </summary>
    private static (TestScene, QuitSaver, List<LogMessage>) Running()
    {
        var s = new TestScene();
        var saver = s.Object("Saver").AddComponent<QuitSaver>();
        var lines = new List<LogMessage>();
        s.Runtime.Log.MessageLogged += lines.Add;
        return (s, saver, lines);
    }

    [Fact]
    public void A_drawing_that_throws_now_and_then_is_logged_and_the_frames_go_on()
    {
        var (s, saver, lines) = Running();
        using var _ = s;
        // as a drawing host runs a frame: the frame's logic, its own drawing with faults reported, the end
        for (var i = 1; i <= 200; i++)
        {
            s.Runtime.BeginFrameGuarded(TestScene.Frame);
            try
            {
                // Even frames fail, 100 of the 200, but never two in a row, and that must not
                // count as a crash.
                if (i % 2 == 0) throw new InvalidOperationException("the renderer lost its buffer");
            }
            catch (Exception ex)
            {
                s.Runtime.ReportFault(ex, "drawing");
            }
            s.Runtime.EndFrameGuarded();
        }
        Assert.Equal(200, saver.Frames);
        Assert.False(s.Runtime.Application.Crashed);
        Assert.False(s.Runtime.Application.IsQuitRequested);
        var first = lines.First(m => m.Level == LogLevel.Error);
        Assert.Contains("drawing failed: InvalidOperationException: the renderer lost its buffer", first.Text);
        // The throw happens in this method, so its name in the trace proves that the stack was
        // logged with the message.
        Assert.Contains(nameof(A_drawing_that_throws_now_and_then_is_logged_and_the_frames_go_on), first.StackTrace);
        // A hundred faults may leave at most three error lines, so repeated ones must be held
        // back.
        Assert.True(lines.Count(m => m.Level == LogLevel.Error) <= 3);
    }

    [Fact]
    public void Frames_that_keep_failing_end_the_run_as_crashed_and_the_quit_saves_nothing_new()
    {
        var (s, saver, lines) = Running();
        using var _ = s;
        s.Runtime.Preferences.SetInt("set before", 7);
        // Throws in each physics step; a frame too short to reach a step passes without a fault.
        s.Runtime.Physics.Stepping += () => throw new ArithmeticException("NaN");
        var frames = 0;
        // The cap ends the loop if the runtime never gives up, so the test fails instead of
        // hanging.
        while (!s.Runtime.Application.IsQuitRequested && frames < 1000)
        {
            s.Runtime.StepGuarded(TestScene.Frame);
            frames++;
        }
        // at 60 frames a second and 50 steps, five frames in six fail
        Assert.InRange(frames, s.Runtime.MaxFaultedFrames, 2 * s.Runtime.MaxFaultedFrames);
        Assert.True(s.Runtime.Application.Crashed);
        Assert.Contains("the physics step failed: ArithmeticException: NaN", s.Runtime.Application.CrashMessage);

        var store = (MemoryPreferenceStore)s.Runtime.Preferences;
        // Taken just before Quit, so the difference below belongs to Quit alone.
        var flushes = store.FlushCount;
        s.Runtime.Quit();
        // The key is written by OnApplicationQuit, so its absence shows that the hook was skipped
        // after the crash.
        Assert.False(store.HasKey("saved at quit"));
        Assert.Equal(7, store.GetInt("set before"));
        // Even a crashed run flushes once on quitting, which keeps the values set before the
        // fault.
        Assert.Equal(flushes + 1, store.FlushCount);
    }

    [Fact]
    public void A_normal_quit_still_runs_the_quit_hooks()
    {
        var (s, _, _) = Running();
        using var _s = s;
        s.Runtime.StepGuarded(TestScene.Frame);
        s.Runtime.Quit();
        // The counterpart of the crash case: 1 is the value the quit hook writes.
        Assert.Equal(1f, s.Runtime.Preferences.GetFloat("saved at quit"));
    }
}
