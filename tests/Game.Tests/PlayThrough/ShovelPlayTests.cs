/*
 * Plays shipped levels and checks that the shovel level agrees wherever it is kept or shown: the
 * inventory, the player, the HUD, the run report and the pickup's own objects. The tests load
 * their levels through ShippedLevel, step frames, then read state back from the scene. The last
 * test runs one level twice on a shared preference store, so the second load sees what the first
 * run saved.
 */
using Corvane.Levels;
using Delvrun;

namespace Game.Tests.PlayThrough;

public sealed class ShovelPlayTests
{
    [Fact]
    public void In_level_3_the_camp_pickup_leaves_a_level_2_shovel_at_2_and_the_level_is_still_won()
    {
        using var level = ShippedLevel.Load("Level 3", options: new GameOptions { Autoplay = true });
        var h = level.H;
        var shovel = level.Inventory.ShovelLevel!;
        shovel.SetLevel(2);
        // The camp pickup is picked out by its shovelLevel of 1, one below the level set above, so
        // taking it would be a step down.
        var camp = level.One<ShovelUpgrade>(s => s.shovelLevel == 1);

        level.Teleport(camp);
        h.StepSeconds(0.5f);
        Assert.Equal(2, shovel.Level);
        Assert.Equal(2, level.Player.GetShovelLevel());
        // A HasBeenCollected that is null counts as not collected.
        Assert.False(camp.HasBeenCollected?.Value ?? false);
        Assert.True(camp.GetComponent<Engine.SphereCollider>()!.Enabled);

        // the autoplay walks over it as it likes and still digs the red clay through to the portal
        var won = false;
        LevelEvents.OnWinLevel += () => won = true;
        var start = h.Time.FrameCount;
        h.RunUntil(() => won, 60 * 300, $"the level to be won (shovel {shovel.Level})");
        // A win within 600 frames would mean the level was not really dug through, so it fails
        // too.
        Assert.True(h.Time.FrameCount - start > 600, $"won after {h.Time.FrameCount - start} frames");
        Assert.Equal(2, shovel.Level);
    }

    [Fact]
    public void The_run_report_counts_the_shovel_as_the_hud_shows_it()
    {
        using var level = ShippedLevel.Load("Level 1");
        var h = level.H;
        var hud = level.One<UpgradeHUD>();
        // A local function, so the report field is read afresh at each comparison.
        string Reported() => Engine.RunReport.Of(h.Runtime).Fields["shovelLevel"]()!.ToString()!;
        h.StepSeconds(0.2f);
        Assert.Equal(("1", "1"), (hud.currencyText!.Text, Reported()));
        level.Inventory.ShovelLevel!.SetLevel(2);
        h.StepSeconds(2f);
        // Both places show one more than the stored level: SetLevel(2) reads as "3".
        Assert.Equal(("3", "3"), (hud.currencyText.Text, Reported()));
    }

    [Fact]
    public void A_shovel_taken_leaves_no_stand_or_sparkle_behind_as_the_next_run_shows_it()
    {
        var store = new Engine.MemoryPreferenceStore();
        // Keeps the order of objsToDisable, which the first comparison below depends on.
        string[] Left(ShippedLevel level) =>
            level.One<ShovelUpgrade>().objsToDisable.Where(o => o.Name != "Shovel" && o.ActiveInHierarchy).Select(o => o.Name).ToArray();
        // The block disposes of the first run before the next one loads from the same store.
        using (var level = ShippedLevel.Load("Level 2", store))
        {
            Assert.Equal(["Stand", "Sparkle"], Left(level));
            level.Teleport(level.One<ShovelUpgrade>());
            level.H.StepSeconds(1f);
            Assert.Equal(1, level.Inventory.ShovelLevel!.Level);
            Assert.Empty(Left(level));
        }
        using var next = ShippedLevel.Load("Level 2", store);
        Assert.Empty(Left(next));
    }
}
