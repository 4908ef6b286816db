using System.Text;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Autoplay;

public sealed class AutoplayBudgetTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("delvrun-budget-").FullName;

    public void Dispose()
    {
        StaticState.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_search_over_a_large_level_is_spread_over_frames_and_the_gem_it_finds_is_collected()
    {
        // 100 x 100 open cells, the player in a corner and a gem beyond a long wall: the search that finds it goes round
        // the wall's far end through thousands of cells
        const int size = 100;
        var text = new StringBuilder();
        text.AppendLine("level Wide").AppendLine("tile A").AppendLine("  at 0 0").AppendLine("  open").AppendLine("  dirt");
        for (var z = 0; z < size; z++) text.AppendLine("    " + new string('.', size));
        text.AppendLine("  pieces");
        for (var z = size - 1; z >= 0; z--)
        {
            var row = new char[size];
            for (var x = 0; x < size; x++)
            {
                row[x] = '.';
                if (z == 50 && x < size - 1) row[x] = '#'; // the long wall, open at its right end
            }
            if (z == 60) row[0] = 'g';
            if (z == 0) row[0] = '@';
            text.AppendLine("    " + new string(row));
        }
        var path = Path.Combine(folder, "Wide.level");
        File.WriteAllText(path, text.ToString());

        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 3);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        runtime.Scenes.Register("Wide", LevelScenes.FirstBuildIndex, scene => LevelScenes.BuildFromFile(scene, path));
        runtime.Scenes.LoadImmediately("Wide");
        var autoplay = runtime.Scenes.FindObjectOfType<Delvrun.Autoplay>()!;
        var most = 0;
        var spread = 0;
        var gems = 0;
        for (var i = 0; i < 60 * 60 && gems == 0; i++)
        {
            runtime.Step(1f / 60f);
            most = Math.Max(most, autoplay.SearchedLastUpdate);
            if (autoplay.Planning) spread++;
            gems = PlayerInventoryManager.Instance?.Inventory?.Gems?.CurrentValue ?? 0;
        }
        Assert.InRange(most, 1, Delvrun.Autoplay.NodesPerUpdate);
        // the search took frames of its own, and the plan it made still led to the gem
        Assert.True(spread >= 4, $"plans went on over {spread} frames");
        Assert.True(gems > 0, "the gem behind the long wall was never collected");
    }
}
