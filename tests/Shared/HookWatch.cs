using System.Runtime.CompilerServices;
using Engine;

namespace TestSupport;

/// <summary>
/// The engine catches an exception thrown by a component's hook, routine or callback, logs it and goes on with the
/// frame, so a failed assertion inside a hook would pass its test. Under test that safety net is taken away: every
/// runtime the test assembly makes is watched, and a hook failure is thrown on at once (out of the step, the
/// AddComponent or the load that ran the hook), failing the test where it happened. A test that means to provoke
/// hook failures says so with <see cref="Expect"/> and reads them from the list it returns.
/// </summary>
public static class HookWatch
{
    private sealed class Watch
    {
        public List<HookFailure>? Expected;
    }

    private static readonly ConditionalWeakTable<EngineRuntime, Watch> Watches = [];

#pragma warning disable CA2255 // a test assembly's own start-up: it must watch runtimes made before any test code runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => EngineRuntime.Created += Observe;

    /// <summary>From now on the runtime's hook failures are recorded in the returned list instead of failing the test.</summary>
    public static IReadOnlyList<HookFailure> Expect(EngineRuntime runtime)
    {
        var watch = Watches.GetValue(runtime, _ => new Watch());
        return watch.Expected ??= [];
    }

    private static void Observe(EngineRuntime runtime)
    {
        var watch = Watches.GetValue(runtime, _ => new Watch());
        runtime.HookFailed += failure =>
        {
            if (watch.Expected != null)
            {
                watch.Expected.Add(failure);
                return;
            }
            // a failure inside a hook that a failing hook called: keep the first report, not a wrapper of it
            if (failure.Exception is HookFailedException inner) throw inner;
            throw new HookFailedException(failure);
        };
    }
}

/// <summary>A hook failure the engine would have logged and passed over, raised under test.</summary>
public sealed class HookFailedException(HookFailure failure) : Exception(failure.ToString(), failure.Exception)
{
    public HookFailure Failure { get; } = failure;
}
