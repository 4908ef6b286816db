using System.Diagnostics;

namespace Engine;

/// <summary>
/// Runs the frame loop with no window and no device, at a fixed frame length, as fast as it can: each frame is
/// <see cref="EngineRuntime.StepGuarded"/>, a frame with nothing drawn. Faults are handled as in the window: caught
/// at each frame's edge, and a run that cannot go on ends as crashed. It needs nothing but the engine layer, so
/// tests and tools run it too.
/// </summary>
public sealed class HeadlessHost
{
    public FrameTimings Timings { get; } = new();

    /// <summary>Runs the frames; returns 0, or 3 when the run crashed.</summary>
    public int Run(EngineRuntime runtime, HostOptions options)
    {
        // a host measures how long its frames take, for the run report; the game never sees this clock
#pragma warning disable RS0030
        var clock = new Stopwatch();
        // scene loads spread their work by the host's clock
        var since = Stopwatch.StartNew();
        runtime.Time.Clock ??= () => since.Elapsed.TotalSeconds;
        try
        {
            while (!runtime.Application.IsQuitRequested && (options.Frames <= 0 || Timings.Frames < options.Frames))
            {
                clock.Restart();
                runtime.StepGuarded(options.FixedFrame);
                Timings.Add(clock.Elapsed.TotalMilliseconds, 0);
            }
#pragma warning restore RS0030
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
