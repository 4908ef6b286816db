using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>
/// A running game for one test: a runtime on an in-memory store, one scene built in code, scripted input, and
/// frames stepped at a fixed length. Creating a harness clears every static field the game holds first, so nothing
/// a previous test left behind leaks into this one. An exception a component throws fails the test (unless the test
/// calls <see cref="ExpectHookFailures"/>), though the engine would catch it and go on.
/// Partial files add helpers: moving objects into trigger volumes (Harness.Triggers.cs), a player and dirt cubes
/// (Digging/Harness.Digging.cs). Larger domain fixtures (EconomyScene, PuzzleScene, LevelWorld…) live beside the
/// tests of their subsystem and build on this class.
/// </summary>
public sealed partial class Harness : IDisposable
{
    public const float DefaultFrame = 1f / 60f;
    public const string SceneName = "Test";

    /// <summary>
    /// Builds the runtime and loads the test scene. <paramref name="build"/> fills the scene the way a scene file
    /// would: every object is made first, then they all wake in creation order. Pass the store of an earlier
    /// harness to play a second session on the same saved data.
    /// </summary>
    public Harness(Action<Scene>? build = null, MemoryPreferenceStore? store = null, float frameLength = DefaultFrame, int seed = 0)
    {
        StaticState.Reset();
        FrameLength = frameLength;
        Store = store ?? new MemoryPreferenceStore();
        Runtime = new EngineRuntime(Store, seed: seed);
        Runtime.Input.Source = Input;
        Runtime.Log.MessageLogged += Messages.Add;
        Runtime.Scenes.Register(SceneName, 0, build ?? (_ => { }));
        Scene = Runtime.Scenes.LoadImmediately(SceneName);
    }

    public EngineRuntime Runtime { get; }
    public MemoryPreferenceStore Store { get; }
    public ScriptedInput Input { get; } = new();

    /// <summary>The active scene (it changes when a test loads another scene).</summary>
    public Scene Scene { get; private set; }

    public Time Time => Runtime.Time;

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameLength { get; set; }

    /// <summary>Every line logged since the harness was built.</summary>
    public List<LogMessage> Messages { get; } = [];

    /// <summary>Runs whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(FrameLength);
            Scene = Runtime.Scenes.Active;
        }
    }

    /// <summary>Runs as many frames as it takes for <paramref name="seconds"/> of game time to pass at the current time scale.</summary>
    public void StepSeconds(float seconds)
    {
        var perFrame = MathF.Min(FrameLength, Time.MaximumDeltaTime) * Time.TimeScale;
        if (perFrame <= 0) throw new InvalidOperationException("game time is stopped (time scale 0); use StepRealSeconds");
        Step(Frames(seconds, perFrame));
    }

    /// <summary>Runs as many frames as it takes for <paramref name="seconds"/> of real time to pass.</summary>
    public void StepRealSeconds(float seconds) => Step(Frames(seconds, FrameLength));

    private static int Frames(float seconds, float perFrame) =>
        seconds <= 0 ? 0 : (int)MathF.Ceiling(seconds / perFrame - 1e-4f);

    /// <summary>Steps until the condition holds and returns the frames it took; fails the test naming <paramref name="what"/> after <paramref name="bound"/> frames.</summary>
    public int RunUntil(Func<bool> condition, int bound, string what)
    {
        var frames = Game.Tests.Frames.RunUntil(Runtime, condition, bound, what, FrameLength);
        Scene = Runtime.Scenes.Active;
        return frames;
    }

    /// <summary>A new object in the scene, or under <paramref name="parent"/>.</summary>
    public SceneObject Object(string name = "Object", Vector3? position = null, Transform? parent = null)
    {
        var so = parent == null ? Scene.CreateObject(name) : new SceneObject(name, parent);
        if (position is { } p) so.Transform.Position = p;
        return so;
    }

    /// <summary>A new object carrying one component; <paramref name="setup"/> runs before its Awake.</summary>
    public T Add<T>(string? name = null, Vector3? position = null, Transform? parent = null, Action<T>? setup = null)
        where T : Component, new()
    {
        var so = Object(name ?? typeof(T).Name, position, parent);
        if (setup == null) return so.AddComponent<T>();
        // An inactive object defers Awake, so editor-set fields are in place before any lifecycle call,
        // as when a scene is loaded from data.
        so.SetActive(false);
        var component = so.AddComponent<T>();
        setup(component);
        so.SetActive(true);
        return component;
    }

    /// <summary>Registers another scene the test can load by name or build index.</summary>
    public void AddScene(string name, int buildIndex, Action<Scene> build) => Runtime.Scenes.Register(name, buildIndex, build);

    /// <summary>Loads a registered scene at once, as a host does at start-up.</summary>
    public Scene LoadNow(string name) => Scene = Runtime.Scenes.LoadImmediately(name);

    /// <summary>
    /// Says that this test provokes hook failures: from now on an exception the engine catches from a component is
    /// recorded in the returned list instead of failing the test (see <see cref="TestSupport.HookWatch"/>).
    /// </summary>
    public IReadOnlyList<HookFailure> ExpectHookFailures() => TestSupport.HookWatch.Expect(Runtime);

    /// <summary>Messages of a level that contain <paramref name="text"/>.</summary>
    public IEnumerable<LogMessage> Logged(string text, LogLevel? level = null) =>
        Messages.Where(m => m.Text.Contains(text, StringComparison.Ordinal) && (level == null || m.Level == level));

    public void Dispose()
    {
        Runtime.Dispose();
        StaticState.Reset();
    }
}
