using System.Runtime.InteropServices;
using Engine;

namespace Delvrun.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the run as closing the window does: the host finishes its frame, the store is
/// flushed, the report written and the process exits with code 0. A second signal while the first is handled is
/// left to its default action, so a game that does not stop can still be ended.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile string? received;

    private StopSignals(ApplicationInfo application)
    {
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT") })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (received != null) return; // the second one is not cancelled
                    received = name;
                    context.Cancel = true;
                    application.Quit();
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // a platform without this signal: its default stays
            }
        }
    }

    /// <summary>The name of the signal that asked the run to stop, or null.</summary>
    public string? Received => received;

    public static StopSignals Register(ApplicationInfo application) => new(application);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
