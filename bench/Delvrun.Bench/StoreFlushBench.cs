using BenchmarkDotNet.Attributes;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// Flushing the SQLite preferences store that holds 10,000 keys, of which 10 changed since the last flush
/// (the 10 writes are part of the measured work). Target: under 1 ms. Also: a flush with nothing changed, and
/// opening a store of 10,000 keys.
/// </summary>
[MemoryDiagnoser, MedianColumn, MinColumn, MaxColumn]
public class StoreFlushBench
{
    private const int Keys = 10_000;
    private const int Changed = 10;
    private readonly string[] keys = new string[Keys];
    private string folder = "";
    private SqlitePreferenceStore store = null!;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "delvrun-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        store = new SqlitePreferenceStore(Path.Combine(folder, DataFolder.PreferencesFileName), new Log());
        for (var i = 0; i < Keys; i++)
        {
            keys[i] = "Corvane.Object/Level" + i / 100 + "/Cube" + i;
            switch (i % 3)
            {
                case 0: store.SetInt(keys[i], i); break;
                case 1: store.SetFloat(keys[i], i * 0.25f); break;
                default: store.SetString(keys[i], "value " + i); break;
            }
        }
        store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Flush10Of10000()
    {
        round = (round + 1) % 1_000_000_007;
        for (var i = 0; i < Changed; i++)
            store.SetInt(keys[(int)(((long)round * 7919 + i * 997) % Keys)], round); // ten different keys, new values each round
        store.Flush();
    }

    [Benchmark]
    public void FlushNothingChanged() => store.Flush();

    [Benchmark]
    public int Open10000()
    {
        using var opened = new SqlitePreferenceStore(store.Path, new Log());
        return opened.Count;
    }
}
