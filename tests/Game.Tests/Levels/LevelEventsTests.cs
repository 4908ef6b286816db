/*
 * Pins the level state machine: which calls are accepted in which state, and in what order events
 * and state changes come out. The calls go to static methods on LevelEvents, which works with the
 * LevelCounter on the same manager, so one call can produce entries from both. Most tests write
 * these entries into a list and compare the whole sequence. Further tests cover the parts that
 * listen to or drive the machine: the pauser, the wired events, the keyboard hack and the scene
 * checker. Since the events are static, LevelWorld clears them before and after each test.
 */
using Corvane.Levels;
using Corvane.Levels.States;
using Corvane.Levels.Utils;
using Engine;

namespace Game.Tests.Levels;

public class LevelEventsTests
{
    /// <summary>
    /// Logs from the moment it is called, so calling it after the manager is built keeps the first
    /// load out of the list. The win entry reads IsWon inside the handler, which shows whether the
    /// state had already changed when the event was raised.
    /// </summary>
    private static List<string> Record(SceneObject manager)
    {
        var log = new List<string>();
        LevelEvents.OnLoadLevel += () => log.Add("OnLoadLevel");
        LevelEvents.OnStartLevel += () => log.Add("OnStartLevel");
        LevelEvents.OnWinLevel += () => log.Add($"OnWinLevel IsWon={LevelEvents.IsWon}");
        LevelEvents.OnLoseLevel += () => log.Add("OnLoseLevel");
        LevelEvents.OnNextLevel += () => log.Add("OnNextLevel");
        LevelEvents.OnResetLevel += () => log.Add("OnResetLevel");
        LevelEvents.OnStateChanged += (a, b) => log.Add($"{a}->{b}");
        var counter = manager.GetComponent<LevelCounter>()!;
        counter.OnUnloadLevel += l => log.Add("unload " + l.Name);
        counter.OnLoadLevel += l => log.Add("counter load " + l.Name);
        return log;
    }

    [Fact]
    public void The_first_load_reaches_the_level_events_and_sets_loaded()
    {
        using var world = new LevelWorld();
        var states = new List<string>();
        // Subscribed before the manager exists, because the first load is raised while the manager
        // starts. The state is LOADED from the outset, so the change reads LOADED->LOADED.
        LevelEvents.OnStateChanged += (a, b) => states.Add($"{a}->{b}");
        world.Manager(LevelWorld.Chapter("A", 2));
        Assert.Equal(["LOADED->LOADED"], states);
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
    }

    [Fact]
    public void Next_level_runs_in_the_documented_order()
    {
        using var world = new LevelWorld();
        var manager = world.Manager(LevelWorld.Chapter("A", 2));
        // NextLevel is ignored unless the level is won, so the level is started and won first,
        // before recording begins.
        LevelEvents.StartLevel();
        LevelEvents.WinLevel();
        var log = Record(manager);

        // LOADED is set twice: by the handler of the counter's load, which leaves WON, and again
        // after OnNextLevel.
        LevelEvents.NextLevel();

        // LevelEvents subscribed to the counter before this test did, so its load handler runs first
        Assert.Equal(["unload A0", "OnLoadLevel", "WON->LOADED", "counter load A1", "OnNextLevel", "LOADED->LOADED"], log);
        Assert.Equal(1, LevelCounter.Number);
    }

    [Fact]
    public void Transitions_raise_their_event_before_the_state_changes_and_are_ignored_in_the_wrong_state()
    {
        using var world = new LevelWorld();
        var manager = world.Manager(LevelWorld.Chapter("A", 3));
        var log = Record(manager);

        // None of these three is accepted in LOADED, so the log must stay empty.
        LevelEvents.WinLevel();
        LevelEvents.LoseLevel();
        LevelEvents.NextLevel();
        Assert.Empty(log);

        LevelEvents.StartLevel();
        // The second start finds the state STARTED and is ignored.
        LevelEvents.StartLevel();
        Assert.Equal(["OnStartLevel", "LOADED->STARTED"], log);
        Assert.True(LevelEvents.IsStarted);

        log.Clear();
        LevelEvents.WinLevel();
        // Unlike a second start, a second win is accepted and raises its event again. IsWon is
        // already true this time, since the first win has changed the state.
        LevelEvents.WinLevel();
        Assert.Equal(["OnWinLevel IsWon=False", "STARTED->WON", "OnWinLevel IsWon=True", "WON->WON"], log);
        Assert.True(LevelEvents.IsStarted);

        log.Clear();
        // A won level can still be lost, but NextLevel is then ignored because the state is LOSE.
        LevelEvents.LoseLevel();
        LevelEvents.NextLevel();
        Assert.Equal(["OnLoseLevel", "WON->LOSE"], log);
        Assert.True(LevelEvents.IsLose);
        Assert.True(LevelEvents.IsStarted);

        log.Clear();
        // A reset loads the same level again without an unload entry, and the level number stays
        // 0.
        LevelEvents.ResetLevel();
        Assert.Equal(["OnLoadLevel", "LOSE->LOADED", "counter load A0", "OnResetLevel", "LOADED->LOADED"], log);
        Assert.Equal(0, LevelCounter.Number);
    }

    [Fact]
    public void Reset_in_started_replays_the_level_without_changing_the_numbers()
    {
        using var world = new LevelWorld();
        var manager = world.Manager(LevelWorld.Chapter("A", 3));
        // Moves the counter to A1 directly, with no win needed. The reset then loads A1 a second
        // time, which gives A0, A1, A1.
        manager.GetComponent<LevelCounter>()!.Next();
        LevelEvents.StartLevel();
        LevelEvents.ResetLevel();
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
        Assert.Equal((1, 1), (LevelCounter.Number, LevelCounter.NumberInChapter));
        Assert.Equal(["A0", "A1", "A1"], manager.GetComponent<LevelWorld.NullChanger>()!.loaded);
    }

    [Fact]
    public void The_pauser_follows_the_level_events_it_is_set_to()
    {
        using var world = new LevelWorld();
        var manager = world.Manager(LevelWorld.Chapter("A", 3));
        var pauser = manager.GetComponent<LevelPauser>()!;
        pauser.resumeOnStart = true;
        pauser.pauseOnWin = true;
        var log = new List<string>();
        LevelPauser.OnPaused += () => log.Add("paused");
        LevelPauser.OnResume += () => log.Add("resume");

        // Nothing is paused yet, so the resume on start raises no event. The second win doesn't
        // raise a second pause, and Resume after the toggle is silent too, which leaves one entry
        // of each.
        LevelEvents.StartLevel();
        LevelEvents.WinLevel();
        LevelEvents.WinLevel();
        Assert.True(LevelPauser.Paused);
        LevelPauser.TogglePause();
        LevelPauser.Resume();
        Assert.Equal(["paused", "resume"], log);
    }

    [Fact]
    public void Wired_events_forward_the_static_events_and_their_load_list_runs_only_on_next_level()
    {
        using var world = new LevelWorld();
        var log = new List<string>();
        // Created before the manager so that it is listening during the first load. The empty log
        // then proves that this load isn't forwarded.
        var wired = world.Scene.CreateObject("Wired").AddComponent<LevelWiredEvents>();
        wired.OnLoadLevel += () => log.Add("load");
        wired.OnStartLevel += () => log.Add("start");
        wired.OnWinLevel += () => log.Add("win");
        world.Manager(LevelWorld.Chapter("A", 3));
        Assert.Empty(log);

        LevelEvents.StartLevel();
        LevelEvents.WinLevel();
        LevelEvents.NextLevel();
        Assert.Equal(["start", "win", "load"], log);

        wired.SceneObject.Destroy();
        world.Step();
        // The state is LOADED again, so this start does raise the static event. The count staying
        // at 3 shows that the destroyed object no longer listens.
        LevelEvents.StartLevel();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void The_keyboard_hack_drives_the_state_machine()
    {
        using var world = new LevelWorld();
        world.Manager(LevelWorld.Chapter("A", 3));
        world.Scene.CreateObject("Hack").AddComponent<HackLevels>();
        // Each key is held for one frame and released for the next, so each counts as a separate
        // press. The three must end where a start, a win and a next would: level 1, LOADED.
        foreach (var key in new[] { Key.V, Key.B, Key.M })
        {
            world.Input.Press(key);
            world.Step();
            world.Input.Release(key);
            world.Step();
        }
        Assert.Equal(1, LevelCounter.Number);
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
    }

    [Fact]
    public void A_level_scene_checker_brings_a_level_manager_that_does_not_raise_its_first_load()
    {
        using var world = new LevelWorld();
        var template = SceneObject.CreateTemplate("Manager");
        template.AddComponent<ChapterCounter>().chapters = [LevelWorld.Chapter("A", 2)];
        template.AddComponent<LevelEvents>();
        template.AddComponent<LevelWorld.NullChanger>();
        template.AddComponent<LevelCounter>();
        var checkerObject = world.Scene.CreateObject("Checker");
        // The object stays inactive until the template is assigned, so the checker doesn't become
        // active without a manager to bring.
        checkerObject.SetActive(false);
        var checker = checkerObject.AddComponent<LevelSceneChecker>();
        checker.levelManager = template;
        checkerObject.SetActive(true);
        world.Step();

        Assert.NotNull(LevelEvents.Instance);
        Assert.Same(checker, LevelSceneChecker.Instance);
        // No level was handed to the changer, yet the state is LOADED, as that is where the
        // machine begins.
        Assert.Empty(LevelEvents.Instance!.GetComponent<LevelWorld.NullChanger>()!.loaded);
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
    }
}
