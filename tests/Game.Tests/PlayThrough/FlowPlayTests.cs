/*
 * Drives a whole round of a shipped level by key presses: the tap that starts it, pause and
 * resume, the portal, the win card and the move to the next level. Level1Done loads the level with
 * the tutorial already marked done, Tap makes one key press, and WalkThroughThePortal takes a
 * started level to its win. The tests follow the level's phase through the static
 * LevelEvents.ActualState, which reflects the level loaded last, so a level is disposed before its
 * restart is loaded.
 */
using System.Numerics;
using Corvane.Levels;
using Corvane.Levels.States;
using Delvrun;
using Delvrun.ProgressBar;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>The flow round a shipped level, through the keys a player presses: tap, pause, the win card and NEXT.</summary>
public sealed class FlowPlayTests
{
    private static ShippedLevel Level1Done()
    {
        var store = new MemoryPreferenceStore();
        // Written before the load, so the level comes up with the lessons already behind it.
        store.SetInt("Corvane.Tutorials.IsDone", 4);
        return ShippedLevel.Load("Level 1", store);
    }

    private static void Tap(Harness h, Key key)
    {
        // One step sees the key down and the next sees it up. Without the second step a following
        // Tap of the same key, such as Escape to pause and Escape to resume, would look like one
        // long press.
        h.Input.Press(key);
        h.Step();
        h.Input.Release(key);
        h.Step();
    }

    /// <summary>Opens the portal room and the portal with the crystal, then walks the player through the ring.</summary>
    private static void WalkThroughThePortal(ShippedLevel level)
    {
        var h = level.H;
        level.Tile("North").PurchaseMaze();
        level.Tile("East").PurchaseMaze();
        // The door is looked up only after both tiles are bought and have had time to open, since
        // the portal stands on ground they reveal.
        h.StepSeconds(1.2f);
        var door = level.One<PortalDoorManager>();
        level.Inventory.Activators[0].Gain(1);
        level.Teleport(door.Transform.Position + new Vector3(0, 0, -0.9f));
        Assert.True(door.IsUnlocked);
        // The wait has to outlast the portal's opening delay plus the delay of its win collider;
        // cut shorter, the collider is still inactive and the next assert fails.
        h.StepRealSeconds(4.2f);
        Assert.True(door.winLevelCollider!.ActiveSelf);
        // Callers check for WON without stepping again, so the trigger has to fire within Teleport
        // itself.
        level.Teleport(door.winLevelCollider.Transform.Position);
    }

    [Fact]
    public void Each_start_waits_for_the_tap_the_pause_card_stops_time_and_the_win_card_stays_until_next()
    {
        using var level = Level1Done();
        var h = level.H;
        var tap = level.One<TapToPlay>();
        h.Step(3);
        // a shipped level starts on the tap, also once its portal tile is open
        Assert.True(tap.IsShowing);
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
        Tap(h, Key.Enter);
        Assert.Equal(LevelState.STARTED, LevelEvents.ActualState);
        h.Step(2);
        Assert.False(tap.IsShowing);

        Tap(h, Key.Escape);
        var pause = level.One<PauseMenu>();
        Assert.True(pause.IsPaused && pause.IsShowing);
        Assert.Equal(0, h.Time.TimeScale);
        Tap(h, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(1, h.Time.TimeScale);

        var bar = level.One<BarController>();
        // Read before the portal is crossed, because the win is what makes the bar grow.
        var fillBefore = bar.fill!.FillAmount;
        WalkThroughThePortal(level);
        Assert.Equal(LevelState.WON, LevelEvents.ActualState);
        var win = level.One<WinScreen>();
        // Two seconds must stay below WinLevelCollider.WinCardSeconds, or the card would move on
        // by itself and the scene would no longer be Level 1.
        h.StepSeconds(2f);
        Assert.True(win.IsShowing);
        Assert.Equal("Level 1", h.Runtime.Scenes.Active.Name);
        Assert.True(bar.fill.FillAmount > fillBefore, $"bar fill {bar.fill.FillAmount} after {fillBefore}");

        Tap(h, Key.Space);
        h.Step(3);
        Assert.Equal("Level 2", h.Runtime.Scenes.Active.Name);
        // The saved number counts from zero, so 1 stands for Level 2.
        Assert.Equal(1, h.Store.GetInt("Corvane.Levels.LevelNumber"));
        // the next level begins with its own tap
        Assert.True(h.Runtime.Scenes.FindObjectOfType<TapToPlay>()!.IsShowing);
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
    }

    [Fact]
    public void Left_alone_the_win_card_moves_on_after_its_time()
    {
        using var level = Level1Done();
        var h = level.H;
        Tap(h, Key.Enter);
        WalkThroughThePortal(level);
        // Taken right after the crossing, so the difference below is the time the card stood. The
        // margin is wider above than below, as loading the next level can only add frames.
        var won = h.Time.GameTime;
        h.RunUntil(() => h.Runtime.Scenes.Active.Name == "Level 2", 60 * 4, "level 2 to load");
        Assert.InRange(h.Time.GameTime - won, WinLevelCollider.WinCardSeconds - 0.1f, WinLevelCollider.WinCardSeconds + 0.2f);
    }

    [Fact]
    public void A_restart_of_a_level_whose_portal_is_built_from_the_start_still_waits_for_the_tap()
    {
        MemoryPreferenceStore store;
        // The store outlives this block and carries the bought tiles into the second load, while
        // the first level is gone by then.
        using (var level = Level1Done())
        {
            store = level.H.Store;
            level.Tile("North").PurchaseMaze();
            level.Tile("East").PurchaseMaze();
            level.H.Step(2);
        }
        using var again = ShippedLevel.Load("Level 1", store);
        again.H.Step(3);
        // Proves the portal is there from the start; without it the tap check would pass on an
        // ordinary load.
        Assert.True(again.One<PortalDoorManager>().SceneObject.ActiveInHierarchy);
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
        Assert.True(again.One<TapToPlay>().IsShowing);
    }
}
