using Engine;

namespace Delvrun;

/// <summary>
/// The scenes that stand beside the game (the terrain, the block world, the crowd...): each is reachable with
/// <c>--scene NAME</c> and listed, by its label, in the pause card's Extras list. Held per runtime.
/// </summary>
public sealed class ExtraScenes
{
    private readonly List<Entry> entries = [];

    /// <summary>One extra scene: the registered scene's name and the label the Extras list shows.</summary>
    public readonly record struct Entry(string SceneName, string Label);

    public static ExtraScenes Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new ExtraScenes());

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Lists a scene already registered with the runtime's scene manager; a name listed twice keeps its first label.</summary>
    public void Add(string sceneName, string label)
    {
        if (entries.Exists(e => e.SceneName == sceneName)) return;
        entries.Add(new Entry(sceneName, label));
    }
}
