using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>Runs the frame loop with no window and no device, at a fixed frame length, as fast as it can.</summary>
public sealed class HeadlessHost
{
    public FrameTimings Timings { get; } = new();

    public void Run(EngineRuntime runtime, HostOptions options)
    {
        var clock = new Stopwatch();
        while (!runtime.Application.IsQuitRequested && (options.Frames <= 0 || Timings.Frames < options.Frames))
        {
            clock.Restart();
            runtime.Step(options.FixedFrame);
            Timings.Add(clock.Elapsed.TotalMilliseconds, 0);
        }
        runtime.Quit();
    }
}
