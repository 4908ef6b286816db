using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Runs the frame loop with no window and no device, at a fixed frame length, as fast as it can. Faults are handled
/// as in the window: caught at each frame's edge, and a run that cannot go on ends as crashed.
/// </summary>
public sealed class HeadlessHost
{
    public FrameTimings Timings { get; } = new();

    /// <summary>Runs the frames; returns 0, or 3 when the run crashed.</summary>
    public int Run(EngineRuntime runtime, HostOptions options)
    {
        var clock = new Stopwatch();
        try
        {
            while (!runtime.Application.IsQuitRequested && (options.Frames <= 0 || Timings.Frames < options.Frames))
            {
                clock.Restart();
                runtime.StepGuarded(options.FixedFrame);
                Timings.Add(clock.Elapsed.TotalMilliseconds, 0);
            }
        }
        catch (Exception ex)
        {
            runtime.Crash(ex);
        }
        finally
        {
            runtime.Quit();
        }
        return runtime.Application.Crashed ? 3 : 0;
    }
}
