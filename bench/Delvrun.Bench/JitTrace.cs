using System.Diagnostics.Tracing;

namespace Delvrun.Bench;

/// <summary>
/// Listens to the runtime's method-load events, so a frame run can list the methods compiled during its slow frames
/// (which thread, which tier: 3 is quick code, 4 optimised, 6 and 7 the instrumented tiers). The events arrive late,
/// on another thread: they are matched to the frames by their time stamps after the run.
/// </summary>
public sealed class JitTrace : EventListener
{
    private readonly List<(DateTime At, long Thread, string Name, long Flags)> events = [];

    protected override void OnEventSourceCreated(EventSource source)
    {
        // the JIT (0x10) and loader (0x8) keywords
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x10 | 0x8));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.PayloadNames == null || e.Payload == null) return;
        var ns = e.PayloadNames.IndexOf("MethodNamespace");
        var name = e.PayloadNames.IndexOf("MethodName");
        var flags = e.PayloadNames.IndexOf("MethodFlags");
        if (ns < 0 || name < 0 || flags < 0) return;
        lock (events) events.Add((e.TimeStamp, e.OSThreadId, $"{e.Payload[ns]}::{e.Payload[name]}", Convert.ToInt64(e.Payload[flags], System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>Prints each frame's line and the methods loaded between its start and end.</summary>
    public void Print(List<(int Frame, DateTime From, DateTime To, string Line)> frames)
    {
        // the last events are still on their way
        Thread.Sleep(2000);
        lock (events)
            foreach (var f in frames)
            {
                Console.WriteLine(f.Line);
                foreach (var e in events)
                    if (e.At >= f.From && e.At <= f.To) Console.WriteLine($"      thread {e.Thread} tier {(e.Flags >> 7) & 7} {e.Name}");
            }
    }
}
