using Engine;
using Engine.Raylib;

namespace Delvrun.App;

/// <summary>
/// Sets up the data folder, log, store and scenes, then runs the chosen host and writes the report. An exception
/// nothing else caught is logged with its stack (to the log file and stderr), the run is marked crashed, the store
/// is flushed without the quit hooks, the report says so, and the exit code is <see cref="CrashedExitCode"/>.
/// </summary>
public static class Launcher
{
    public const int CrashedExitCode = 3;

    public static int Run(LaunchOptions options)
    {
        var folder = DataFolder.Resolve(options.DataDir);
        if (!folder.Succeeded)
        {
            Console.Error.WriteLine($"Delvrun: {folder.Error}");
            return 2;
        }
        var dataDir = folder.Path!;

        var log = new Log();
        log.AddWriter(Console.Out, LogLevel.Info, LogLevel.Warning);
        log.AddWriter(Console.Error, LogLevel.Error, LogLevel.Error);
        StreamWriter? logFile = null;
        try
        {
            // the previous run's log is kept beside the new one, so a crash report survives the restart after it
            var logPath = Path.Combine(dataDir, "delvrun.log");
            if (File.Exists(logPath)) File.Move(logPath, Path.Combine(dataDir, "delvrun.previous.log"), overwrite: true);
            logFile = new StreamWriter(logPath, append: false) { AutoFlush = true };
            log.AddWriter(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"no log file in {dataDir}: {e.Message}");
        }

        // other threads' exceptions end the process; their stack reaches the log file first
        UnhandledExceptionEventHandler onUnhandled = (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) log.Exception(ex, "unhandled exception");
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        EngineRuntime? running = null;
        try
        {
            var seed = options.Seed ?? (Environment.TickCount & int.MaxValue);
            var store = Platform.OpenPreferences(dataDir, log);
            using var runtime = new EngineRuntime(store, log, seed);
            running = runtime;
            runtime.Application.DataPath = dataDir;
            runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
            log.Info($"Delvrun {runtime.Application.Version} on {runtime.Application.SystemDescription}; data in {dataDir}; seed {seed}");

            SceneRegistration.RegisterAll(runtime, options);
            FaultDrill.Arm(runtime);
            var first = options.Scene != null ? runtime.Scenes.Find(options.Scene) : runtime.Scenes.Find(0) ?? runtime.Scenes.Definitions.FirstOrDefault();
            if (first == null)
            {
                var known = string.Join(", ", runtime.Scenes.Definitions.Select(d => d.Name));
                Console.Error.WriteLine(options.Scene != null ? $"Delvrun: unknown scene '{options.Scene}' (scenes: {known})" : "Delvrun: no scenes are registered");
                return 2;
            }
            using var signals = StopSignals.Register(runtime.Application);

            var hostOptions = new HostOptions { Width = options.WindowWidth, Height = options.WindowHeight, Frames = options.Frames, FrameCap = options.FrameCap, ScreenshotPath = options.Screenshot, FullScreen = options.FullScreen };
            var timings = new FrameTimings();
            var frameLog = options.FrameLog != null ? new FrameLog(runtime, options.Frames) : null;
            int code;
            try
            {
                // in a window a level is built over the first frames behind the loading veil; headless (no one to see
                // a veil, and a run of a few frames reports on the level) and any other scene at once
                if (first.Steps != null && !options.Headless) runtime.Scenes.LoadScene(first.Name);
                else runtime.Scenes.LoadImmediately(first.Name);
                if (options.Headless)
                {
                    if (options.Screenshot != null) log.Warning("--screenshot needs a window; no picture is taken with --headless");
                    var host = new HeadlessHost();
                    timings = host.Timings;
                    frameLog?.Attach(timings);
                    code = host.Run(runtime, hostOptions);
                }
                else
                {
                    // the saved settings brought back the size the window was left at; a size asked for on the
                    // command line replaces it (the place is kept)
                    var window = runtime.Application.Window;
                    if (options.WindowSizeGiven && window.Placement is { } left)
                        window.Placement = left with { Width = options.WindowWidth, Height = options.WindowHeight };
                    var host = new WindowHost();
                    timings = host.Timings;
                    frameLog?.Attach(timings);
                    code = host.Run(runtime, hostOptions);
                }
            }
            catch (Exception ex)
            {
                // the scene load, or a host before its loop: the hosts handle their own loop
                runtime.Crash(ex);
                runtime.Quit();
                code = CrashedExitCode;
            }
            if (runtime.Application.Crashed)
            {
                code = CrashedExitCode;
                log.Error($"Delvrun stopped after a crash ({runtime.Application.CrashMessage}); the save is kept as it was before it; details above and in {Path.Combine(dataDir, "delvrun.log")}");
            }
            if (signals.Received is { } signal) log.Info($"{signal} received: saved and stopped");
            // the cap the frames ran under, beside the frame figures it bounds (a headless run has none)
            var frameCap = options.Headless ? 0 : options.FrameCap ?? runtime.Application.TargetFrameRate;
            if (options.Report != null) ReportWriter.Write(options.Report, runtime, timings, log, Math.Max(0, frameCap));
            if (options.FrameLog != null) frameLog?.Write(options.FrameLog, log);
            return code;
        }
        catch (Exception ex) when (running == null)
        {
            // before the game could run (the store, the runtime): nothing to save
            log.Exception(ex, "unhandled exception while starting");
            if (options.Report != null) ReportWriter.WriteStartFailure(options.Report, ex, log);
            return CrashedExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            if (logFile != null)
            {
                log.RemoveWriter(logFile);
                try
                {
                    logFile.Dispose();
                }
                catch (IOException)
                {
                    // a full disk takes the last lines of the log file; the console had them
                }
            }
        }
    }
}
