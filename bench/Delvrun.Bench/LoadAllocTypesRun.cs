using System.Diagnostics.Tracing;
using Delvrun.Content.Levels;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// The types allocated while the big level loads, sampled by the runtime (an allocation tick about every 100 KB):
/// the types behind most of the bytes, after a warm-up load.
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames load-alloc-types [rounds]`.
/// </summary>
public static class LoadAllocTypesRun
{
    public static void RegisterFrameRun() => FrameRuns.Runs["load-alloc-types"] = Run;

    private sealed class Ticks : EventListener
    {
        public readonly Dictionary<string, long> Bytes = [];
        public bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // the GC keyword at verbose level carries the allocation ticks
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            lock (Bytes) Bytes[name] = Bytes.GetValueOrDefault(name) + 100_000;
        }
    }

    private static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3;
        using var ticks = new Ticks();
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 5);
        runtime.Application.ContentPath = LevelLoadRun.ContentFolder();
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions());
        for (var r = 0; r < rounds; r++)
        {
            ticks.On = r == rounds - 1;
            runtime.Scenes.LoadImmediately(BigLevelRun.LevelName);
            runtime.Step(1f / 60f);
        }
        ticks.On = false;
        Thread.Sleep(200);
        lock (ticks.Bytes)
            foreach (var (type, bytes) in ticks.Bytes.OrderByDescending(b => b.Value).Take(30))
                Console.WriteLine($"{bytes / 1024.0 / 1024.0,6:F1} MiB  {type}");
        return 0;
    }
}
