using System.Diagnostics;

namespace Engine;

/// <summary>
/// Runs the frame loop with no window and no device, at a fixed frame length, as fast as it can: each frame is
/// <see cref="EngineRuntime.Step"/>, a frame with nothing drawn. It needs nothing but the engine layer, so tests and
/// tools run it too.
/// </summary>
public sealed class HeadlessHost
{
    public FrameTimings Timings { get; } = new();

    public void Run(EngineRuntime runtime, HostOptions options)
    {
        // a host measures how long its frames take, for the run report; the game never sees this clock
#pragma warning disable RS0030
        var clock = new Stopwatch();
        while (!runtime.Application.IsQuitRequested && (options.Frames <= 0 || Timings.Frames < options.Frames))
        {
            clock.Restart();
            runtime.Step(options.FixedFrame);
            Timings.Add(clock.Elapsed.TotalMilliseconds, 0);
        }
#pragma warning restore RS0030
        runtime.Quit();
    }
}
