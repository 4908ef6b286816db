using System.Diagnostics;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// Times single flushes of a 10,000-key store with 10 changed keys, one by one, so the rare slow flush (the one that
/// checkpoints the write-ahead log into the main file) shows, and the bytes a warm flush allocates:
/// `-- frames store-flush [COUNT] [GAP-MS]`.
/// </summary>
public static class StoreFlushRun
{
    public static void RegisterFrameRun() => FrameRuns.Runs["store-flush"] = Run;

    /// <summary>Flushes left out of the allocation figure: the first ones make the store's statements and buffers.</summary>
    private const int WarmFlushes = 20;

    private static int Run(string[] args)
    {
        var count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5000;
        // milliseconds between two flushes: 0 writes without a pause, a game flushes a few times a second at most
        var gap = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        var folder = Path.Combine(Path.GetTempPath(), "delvrun-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var keys = Enumerable.Range(0, 10_000).Select(i => "Corvane.Object/Level" + i / 100 + "/Cube" + i).ToArray();
            using var store = new SqlitePreferenceStore(Path.Combine(folder, DataFolder.PreferencesFileName), new Log());
            foreach (var k in keys) store.SetInt(k, 1);
            store.Flush();
            var times = new double[count];
            // bytes each flush allocated on this thread, once the store has flushed a few times (warm)
            var bytes = new long[count];
            for (var r = 0; r < count; r++)
            {
                for (var i = 0; i < 10; i++) store.SetInt(keys[(r * 7919 + i * 997) % keys.Length], r + 2);
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                store.Flush();
                times[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                bytes[r] = GC.GetAllocatedBytesForCurrentThread() - allocated;
                if (gap > 0) Thread.Sleep(gap);
            }
            var warm = bytes.AsSpan(Math.Min(WarmFlushes, count));
            long warmBytes = 0;
            var allocating = 0;
            foreach (var b in warm)
            {
                warmBytes += b;
                if (b > 0) allocating++;
            }
            Console.WriteLine($"allocated a flush after the first {WarmFlushes}: {(warm.Length == 0 ? 0 : warmBytes / (double)warm.Length):F1} B"
                + $" ({allocating} of {warm.Length} flushes allocated)");
            var wal = new FileInfo(store.Path + "-wal");
            Console.WriteLine($"background checkpoints: {store.BackgroundCheckpoints}, log file now {(wal.Exists ? wal.Length / 1024 : 0)} KiB");
            Array.Sort(times);
            double P(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
            Console.WriteLine($"{count} flushes {gap} ms apart of 10 changed keys out of 10,000 (ms): " +
                              $"mean {times.Average():F4}, p50 {P(0.5):F4}, p90 {P(0.9):F4}, p99 {P(0.99):F4}, max {times[^1]:F4}");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
