using Corvane.Levels;
using Corvane.Levels.Multi;
using Engine;

namespace Game.Tests.Levels;

/// <summary>A runtime with a game scene and a few level scenes, and helpers that make chapters of levels.</summary>
internal sealed class LevelWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public LevelWorld(MemoryPreferenceStore? store = null, int seed = 1)
    {
        ClearStaticEvents();
        Store = store ?? new MemoryPreferenceStore();
        Runtime = new EngineRuntime(Store, seed: seed);
        Runtime.Input.Source = Input;
        Runtime.Log.MessageLogged += m => Lines.Add(m.Text);
        Runtime.Scenes.Register("Game", 1, _ => { });
        Scene = Runtime.Scenes.LoadImmediately("Game");
    }

    public EngineRuntime Runtime { get; }
    public MemoryPreferenceStore Store { get; }
    public Scene Scene { get; }
    public ScriptedInput Input { get; } = new();
    public List<string> Lines { get; } = [];

    /// <summary>Level scenes named after the levels, empty unless a builder is given.</summary>
    public void RegisterLevelScenes(params string[] names)
    {
        foreach (var name in names) Runtime.Scenes.Register(name, -1, _ => { });
    }

    public static LevelScene Level(string name) => new() { Name = name, sceneName = name };

    public static Chapter Chapter(string name, int levels) =>
        new() { Name = name, chapterName = name, levels = Enumerable.Range(0, levels).Select(i => (LevelBase)Level($"{name}{i}")).ToArray() };

    /// <summary>Creates the level manager and steps one frame, so every component has started.</summary>
    public SceneObject Manager<TChanger>(ChapterBase[] chapters, ChapterBase[]? pool = null) where TChanger : LevelChanger, new()
    {
        var manager = LevelManager.Create<TChanger>(Scene, chapters, pool);
        Step();
        return manager;
    }

    public SceneObject Manager(params ChapterBase[] chapters) => Manager<NullChanger>(chapters);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>Steps until the condition holds; fails the test naming <paramref name="what"/> after <paramref name="bound"/> frames.</summary>
    public int RunUntil(Func<bool> condition, int bound, string what) => Frames.RunUntil(Runtime, condition, bound, what, Frame);

    public void Dispose()
    {
        Runtime.Dispose();
        ClearStaticEvents();
    }

    /// <summary>Static events and single-instance caches from earlier tests must not reach this one.</summary>
    private static void ClearStaticEvents() => StaticState.Reset();

    /// <summary>A changer that records the levels it was asked to load and loads nothing.</summary>
    public sealed class NullChanger : LevelChanger
    {
        public readonly List<string> loaded = [];
        protected override void LoadLevel(LevelBase level) => loaded.Add(level.Name);
    }
}
