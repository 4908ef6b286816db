/*
 * Checks how SaveKeeper passes on what the store reports: a start notice shown for a limited time,
 * a problem shown while it lasts, and a backup written on a win. The tests set the news on a
 * StatusStore, step the game, and read the text back from the active panel among the persistent
 * objects.
 */
using Corvane.Levels;
using Delvrun;
using Engine;
using Engine.UI;

namespace Game.Tests.Flow;

public sealed class SaveKeeperTests
{
    /// <summary>
    /// WriteBackup only counts its calls and reports success, so a test can tell how many backups
    /// were asked for.
    /// </summary>
    private sealed class StatusStore : MemoryPreferenceStore, IPreferenceStatus, IPreferenceBackups
    {
        public string? Problem { get; set; }
        public string? StartNotice { get; set; }
        public int Backups { get; private set; }

        public bool WriteBackup()
        {
            Backups++;
            return true;
        }
    }

    private static string? Shown(Harness h) =>
        h.Runtime.Scenes.Persistent.AllObjects().FirstOrDefault(o => o.Name == "Panel" && o.ActiveInHierarchy)?.GetComponentInChildren<Label>()?.Text;

    [Fact]
    public void The_stores_news_is_on_screen_for_a_while_a_problem_as_long_as_it_lasts_and_a_win_keeps_a_backup()
    {
        var store = new StatusStore { StartNotice = "The saved game could not be read (x); it was restored from the backup of 2026-12-24 10:00 UTC." };
        using var h = new Harness(store: store);
        var keeper = SaveKeeper.Ensure(h.Runtime);
        // Set before the first step to shorten the wait: the 2.5 real seconds below are 150
        // frames, past the 2 seconds the notice stays.
        keeper.startNoticeSeconds = 2;
        h.Step();
        Assert.Equal(store.StartNotice, Shown(h));
        h.StepRealSeconds(2.5f);
        Assert.Null(Shown(h));

        store.Problem = "Progress cannot be saved right now (the disk is full); the game keeps trying.";
        h.Step();
        Assert.Equal(store.Problem, Shown(h));
        store.Problem = null;
        h.Step();
        Assert.Null(Shown(h));

        Assert.Same(keeper, SaveKeeper.Ensure(h.Runtime));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 700)]
    [InlineData(640, 1136)]
    public void The_notice_lies_whole_inside_the_window(int width, int height)
    {
        var store = new StatusStore { StartNotice = "The saved game could not be read (it is not a save of this game); it was kept aside as prefs.db.corrupt-1 and a new game started." };
        using var h = new Harness(store: store);
        // The window size is set before the keeper is made, so the notice is laid out for it from
        // the start. Edges count as inside: at width 480 a panel from 0 to 480 passes.
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        SaveKeeper.Ensure(h.Runtime);
        h.Step(3);
        var panel = h.Runtime.Scenes.Persistent.AllObjects().First(o => o.Name == "Panel" && o.ActiveInHierarchy).GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(panel.XMin >= 0 && panel.XMax <= width && panel.YMin >= 0 && panel.YMax <= height, $"{panel} at {width}x{height}");
    }

    [Fact]
    public void Each_level_won_keeps_a_backup()
    {
        var store = new StatusStore();
        using var world = new Game.Tests.Levels.LevelWorld(store);
        SaveKeeper.Ensure(world.Runtime);
        world.Manager(Game.Tests.Levels.LevelWorld.Chapter("A", 2));
        LevelEvents.StartLevel();
        LevelEvents.WinLevel();
        // No frame is stepped after the win, so the backup must be requested within WinLevel
        // itself.
        Assert.Equal(1, store.Backups);
    }
}
