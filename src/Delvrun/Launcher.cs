using Engine;
using Engine.Raylib;

namespace Delvrun.App;

/// <summary>Sets up the data folder, log, store and scenes, then runs the chosen host and writes the report.</summary>
public static class Launcher
{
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
        log.AddWriter(Console.Out);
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

        try
        {
            var seed = options.Seed ?? (Environment.TickCount & int.MaxValue);
            var store = Platform.OpenPreferences(dataDir, log);
            using var runtime = new EngineRuntime(store, log, seed);
            runtime.Application.DataPath = dataDir;
            runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
            log.Info($"Delvrun {runtime.Application.Version} on {runtime.Application.SystemDescription}; data in {dataDir}; seed {seed}");

            SceneRegistration.RegisterAll(runtime, options);
            var first = options.Scene != null ? runtime.Scenes.Find(options.Scene) : runtime.Scenes.Find(0) ?? runtime.Scenes.Definitions.FirstOrDefault();
            if (first == null)
            {
                var known = string.Join(", ", runtime.Scenes.Definitions.Select(d => d.Name));
                Console.Error.WriteLine(options.Scene != null ? $"Delvrun: unknown scene '{options.Scene}' (scenes: {known})" : "Delvrun: no scenes are registered");
                return 2;
            }
            using var signals = StopSignals.Register(runtime.Application);
            runtime.Scenes.LoadImmediately(first.Name);

            var hostOptions = new HostOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot, FullScreen = options.FullScreen };
            FrameTimings timings;
            int code;
            if (options.Headless)
            {
                if (options.Screenshot != null) log.Warning("--screenshot needs a window; no picture is taken with --headless");
                var host = new HeadlessHost();
                host.Run(runtime, hostOptions);
                timings = host.Timings;
                code = 0;
            }
            else
            {
                var host = new WindowHost();
                code = host.Run(runtime, hostOptions);
                timings = host.Timings;
            }
            if (signals.Received is { } signal) log.Info($"{signal} received: saved and stopped");
            if (options.Report != null) ReportWriter.Write(options.Report, runtime, timings, log);
            return code;
        }
        finally
        {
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
