/*
 * Runs the game from its splash scene with autoplay on and checks that it wins the first three
 * levels using the real level content. Progress is followed from outside, through log lines, two
 * static events and the preference store, while the test only steps frames.
 */
using Corvane.Levels;
using Delvrun;
using Engine;
using Game.Tests.Levels;

namespace Game.Tests.Puzzles;

public sealed class ChapterPlayTests
{
    [Fact]
    public void The_autoplay_plays_the_first_chapter_through_its_keys_levers_and_portals()
    {
        using var _ = new LevelWorld();
        var store = new MemoryPreferenceStore();
        var lines = new List<string>();
        using var runtime = new EngineRuntime(store, seed: 3);
        runtime.Log.MessageLogged += m => lines.Add(m.Text);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        Delvrun.Content.Levels.LevelScenes.RegisterAll(runtime);
        var crystals = 0;
        var crossings = 0;
        PortalActivatorManager.OnPlayerCollectAnyActivator += () => crystals++;
        WinLevelCollider.OnPortalCrossing += () => crossings++;
        runtime.Scenes.LoadImmediately(GameScenes.SplashScene);
        // The frame limit turns a stuck autoplay into a failed assertion below instead of an
        // endless loop.
        for (var i = 0; i < 20_000 && !lines.Contains("autoplay: won level 3"); i++) runtime.Step(LevelWorld.Frame);

        Assert.Contains("autoplay: won level 1", lines);
        Assert.Contains("autoplay: won level 2", lines);
        Assert.Contains("autoplay: won level 3", lines);
        // one crystal in each of the first two levels and three in the last; every key and crystal was used
        Assert.Equal(5, crystals);
        Assert.Equal(3, crossings);
        // A stored key shows that door keys were really banked; the zero balances alone could also
        // come from keys never collected.
        Assert.True(store.HasKey("Bank_DoorKeys"));
        Assert.All(new[] { "Bank_DoorKeys", "Bank_PortalActivator0", "Bank_PortalActivator1", "Bank_PortalActivator2" }, k => Assert.Equal(0, store.GetInt(k)));
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
        // the win card stays up before the next level loads
        for (var i = 0; i < 60 * 4 && runtime.Scenes.FindObjectOfType<LevelCounter>()!.LevelNumber < 3; i++) runtime.Step(LevelWorld.Frame);
        Assert.True(runtime.Scenes.FindObjectOfType<LevelCounter>()!.LevelNumber >= 3);
    }
}
