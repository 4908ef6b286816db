using System.Diagnostics;
using Delvrun.Content.Levels;

namespace Delvrun.Bench;

/// <summary>
/// `frames generate [levels]`: making one endless level as the game does (generate, parse, solve, next seed until
/// one is winnable) at the level number whose recipe gives about 1,500 cubes: median and maximum wall time on this
/// thread. Then the autoplay playing one such level headless: game seconds per wall second and wall milliseconds a
/// frame (of 1/60 s), the load included; `frames generate [levels] [plays] [phases]` plays it that many times (default
/// 1) and gives the median, and with <c>phases</c> the mean time of each part of Jitter2's step.
/// </summary>
public static class LevelGenerationRun
{
    public const int BigLevelNumber = 72;

    public static void RegisterFrameRun() => FrameRuns.Runs["generate"] = Run;

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "data"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/data not found above " + AppContext.BaseDirectory);
    }

    private static int Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 20;
        var plays = args.Length > 1 && int.TryParse(args[1], out var p) ? Math.Max(1, p) : 1;
        var recipe = LevelRecipe.For(BigLevelNumber);
        var times = new List<double>();
        var cubes = new List<int>();
        var tries = new List<int>();
        string? sample = null;
        for (var i = -3; i < count; i++)
        {
            var sw = Stopwatch.StartNew();
            var text = LevelGenerator.GenerateWinnable("Bench", recipe, 1000 + i * 97, out var attempt, out _);
            sw.Stop();
            var level = LevelFileParser.Parse(text, "bench.level");
            if (i < 0) continue; // warm-up
            times.Add(sw.Elapsed.TotalMilliseconds);
            cubes.Add(level.Tiles.Sum(t => t.Dirt.Cast<DirtCell?>().Count(d => d != null)));
            tries.Add(attempt);
            sample ??= text;
        }
        times.Sort();
        Console.WriteLine($"generate and prove a level of {cubes.Average():0} cubes (min {cubes.Min()}, max {cubes.Max()}): median {times[times.Count / 2]:0.0} ms, max {times[^1]:0.0} ms, {tries.Average():0.0} seeds a level");

        var folder = Path.Combine(Path.GetTempPath(), "delvrun-bench-generate");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "Bench.level");
        File.WriteAllText(path, sample!);
        var content = ContentFolder();
        var phases = new double[11];
        var steps = 0;
        // Jitter2's own timings of the last step, read as the next one begins
        if (args.Contains("phases"))
            Engine.EngineRuntime.Created += rt => rt.Physics.Stepping += () =>
            {
                var t = rt.Physics.Jitter.DebugTimings;
                for (var i = 0; i < t.Length; i++) phases[i] += t[i];
                steps++;
            };
        var speeds = new List<(double Speed, double FrameMs)>();
        for (var play = 0; play < plays; play++)
        {
            var wall = Stopwatch.StartNew();
            var row = LevelTools.Validate(path, content);
            wall.Stop();
            var frames = row.Seconds * 60.0;
            var speed = row.Seconds / wall.Elapsed.TotalSeconds;
            var frameMs = wall.Elapsed.TotalMilliseconds / frames;
            speeds.Add((speed, frameMs));
            Console.WriteLine($"autoplay on a {row.Cubes}-cube level: {(row.Won ? "won" : "NOT won: " + row.Note)} in {row.Seconds:0.0} game s, {wall.Elapsed.TotalSeconds:0.00} wall s: {speed:0}x real time, {frameMs:0.000} ms a frame");
        }
        if (steps > 0)
            Console.WriteLine("physics step: " + string.Join(", ", Enum.GetNames<Jitter2.World.Timings>().Take(phases.Length).Select((n, i) => $"{n} {phases[i] / steps * 1000:0.0} us")));
        if (plays > 1)
        {
            speeds.Sort();
            var median = speeds[speeds.Count / 2];
            Console.WriteLine($"median of {plays} plays: {median.Speed:0}x real time, {median.FrameMs:0.000} ms a frame");
        }
        return 0;
    }
}
