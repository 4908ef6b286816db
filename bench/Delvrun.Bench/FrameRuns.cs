namespace Delvrun.Bench;

/// <summary>
/// Longer measurements that BenchmarkDotNet does not fit (whole frames, loads with their first steps):
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames NAME`. Each run registers itself in <see cref="Runs"/>.
/// </summary>
public static class FrameRuns
{
    public static readonly Dictionary<string, Func<string[], int>> Runs = new(StringComparer.OrdinalIgnoreCase);

    public static int Run(string[] args)
    {
        RegisterAll();
        if (args.Length == 0 || !Runs.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("frame runs: " + string.Join(", ", Runs.Keys.Order()));
            return args.Length == 0 ? 0 : 2;
        }
        return run(args[1..]);
    }

    private static void RegisterAll()
    {
        // each run class has a static Register(); found by reflection so adding one touches no other file
        foreach (var t in typeof(FrameRuns).Assembly.GetTypes())
        {
            var m = t.GetMethod("RegisterFrameRun", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public);
            m?.Invoke(null, null);
        }
    }
}
