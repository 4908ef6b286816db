using Engine;

namespace Delvrun;

/// <summary>
/// Compiles the game's code ahead of its first use, a slice of each frame from the splash on (<see cref="CodeWarmup"/>
/// over the game's, the libraries' and the engine's assemblies), so the first load of a level and the first time a
/// path of play runs do not wait for the compiler. Made once for the run on the scene that survives loads, by the
/// splash; it removes itself when all is prepared. With no host clock (<see cref="Time.Clock"/>: tests stepping
/// frames by hand) there is no frame to share and nothing is done.
/// </summary>
public sealed class CodeWarmupRunner : Behaviour
{
    /// <summary>Real milliseconds of each frame given to the warm-up.</summary>
    public double millisecondsPerFrame = 2;

    private CodeWarmup? warmup;

    /// <summary>The runner of the run (made on the first call).</summary>
    public static CodeWarmupRunner Ensure(EngineRuntime runtime) =>
        runtime.Scenes.FindObjectOfType<CodeWarmupRunner>(includeInactive: true)
        ?? runtime.Scenes.Persistent.CreateObject("Code Warmup").AddComponent<CodeWarmupRunner>();

    /// <summary>The warm-up this runner steps: its progress, or more assemblies to add.</summary>
    public CodeWarmup Warmup => warmup ??= WarmupOf(Runtime);

    /// <summary>The runtime's warm-up with the game's and the libraries' assemblies added.</summary>
    public static CodeWarmup WarmupOf(EngineRuntime runtime) => CodeWarmup.Of(runtime)
        .Add(typeof(CodeWarmupRunner).Assembly)
        .Add(typeof(Corvane.Levels.LevelEvents).Assembly);

    /// <summary>
    /// Steps that finish what is left of the warm-up in small slices (a quarter of a millisecond each), for a scene build to
    /// run before its own: a first level load with no splash before it (a level asked for on the command line) waits
    /// behind its loading veil for the code rather than stalling on it. Each yields <see cref="SceneManager.Prelude"/>, so
    /// the load collects the warm-up's garbage before its build rather than building over it. None with no host clock,
    /// or once all is done.
    /// </summary>
    public static IEnumerable<float> FinishFirst(EngineRuntime runtime)
    {
        if (runtime.Time.Clock is not { } clock) yield break;
        var warmup = WarmupOf(runtime);
        while (!warmup.Step(clock, SliceSeconds)) yield return SceneManager.Prelude;
    }

    private const double SliceSeconds = 0.00025;

    protected override void Update()
    {
        if (Time.Clock is not { } clock)
        {
            Destroy(SceneObject);
            return;
        }
        // a load's frames are the load's: a level's build finishes the warm-up within its own share (FinishFirst)
        if (Runtime.Scenes.Loading != null) return;
        if (!Warmup.Step(clock, millisecondsPerFrame / 1000.0)) return;
        Log.Info($"code warm-up: {Warmup.Prepared} methods prepared ({Warmup.Failed} skipped) by frame {Time.FrameCount}");
        Destroy(SceneObject);
    }
}
