/*
 * Boots the game on an in-memory preference store, steps it at a fixed frame length and checks
 * which tutorial hints and piece lessons are on screen. Each test boots a runtime through Boot,
 * loads a level, steps once and only then looks up LessonHints or PieceLessons in the scene. With
 * autoplay on, the level is played to its end and lessons are observed through events. With
 * autoplay off, the test starts the level itself through LevelEvents.StartLevel. Progress lives in
 * the store, so tests write keys to it beforehand or hand one store to several runtimes.
 */
using Corvane.Levels;
using Corvane.Tutorials;
using Delvrun;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Tutorials;

/// <summary>
/// The tests read static members such as PlayerInventoryManager.Instance and LevelEvents, so static
/// state is reset before and after each test to keep one from leaking into the next.
/// </summary>
public class LessonTests : IDisposable
{
    /// <summary>
    /// Simulated seconds per step. Loop bounds are written as 60 times a number of seconds, so they
    /// hold only while this stays a sixtieth.
    /// </summary>
    private const float Frame = 1f / 60f;

    public LessonTests() => StaticState.Reset();

    public void Dispose() => StaticState.Reset();

    /// <summary>
    /// Registers the level scenes and the game scenes, so a level can be loaded by name as soon as
    /// this returns. The caller owns the runtime and must dispose it. The store is the caller's, so
    /// its contents outlive the runtime.
    /// </summary>
    private static EngineRuntime Boot(MemoryPreferenceStore store, bool autoplay = true)
    {
        // Repeated here because a single test may boot more than once, and the second runtime must
        // not see statics left by the first.
        StaticState.Reset();
        var runtime = new EngineRuntime(store, seed: 7);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions { Autoplay = autoplay });
        return runtime;
    }

    private static InventorySO Inventory(EngineRuntime runtime) => runtime.Services.Get<ContentSet>()!.OfType<InventorySO>().First();

    [Fact]
    public void In_a_scripted_play_of_the_first_level_each_of_its_four_hints_is_up_half_a_second_and_selling_waits_for_gems()
    {
        using var runtime = Boot(new MemoryPreferenceStore());
        runtime.Scenes.LoadImmediately("Level 1");
        runtime.Step(Frame);
        var hints = runtime.Scenes.FindObjectOfType<LessonHints>()!;
        var gems = Inventory(runtime).Gems!;
        var seconds = new Dictionary<string, float>();
        var gemsWhenShown = new Dictionary<string, int>();
        // TryAdd keeps the count from a step's first showing; a later showing of the same step
        // doesn't overwrite it.
        hints.OnHintShown += step => gemsWhenShown.TryAdd(step.Name, gems.CurrentValue);
        var tutorial = hints.tutorial!;
        // Runs for at most 7200 frames, or 120 simulated seconds. It goes on after the tutorial is
        // done until the last hint has gone, so that hint's time is counted in full.
        for (var frame = 0; frame < 60 * 120 && !(tutorial.IsDone && !hints.IsShowing); frame++)
        {
            runtime.Step(Frame);
            if (hints.Shown is { } shown)
            {
                Assert.True(shown.Holder.ActiveInHierarchy);
                // Adds one frame's length for each frame a step's hint is up, so the half second
                // asked for below takes about 30 frames.
                seconds[shown.Step.Name] = seconds.GetValueOrDefault(shown.Step.Name) + Frame;
            }
        }
        Assert.True(tutorial.IsDone);
        // Compares in order, so a step that is never shown fails here, and so does one shown out
        // of turn.
        Assert.Equal(tutorial.Steps.Select(s => s.Name), gemsWhenShown.Keys);
        foreach (var step in tutorial.Steps)
            Assert.True(seconds.GetValueOrDefault(step.Name) >= 0.5f, $"{step.Name} was up {seconds.GetValueOrDefault(step.Name):0.00} s");
        Assert.True(gemsWhenShown[tutorial.Steps[^1].Name] > 0, "the sell hint waits until there are gems to sell");
        Assert.DoesNotContain(hints.hints, h => h.Holder.ActiveSelf || h.Pointer is { ActiveSelf: true });
    }

    [Fact]
    public void Each_piece_lesson_shows_once_at_its_piece_and_is_saved_once_done()
    {
        var store = new MemoryPreferenceStore();
        var shown = new List<string>();
        var learnt = new List<string>();
        using (var runtime = Boot(store))
        {
            foreach (var level in new[] { "Level 1" })
            {
                runtime.Scenes.LoadImmediately(level);
                runtime.Step(Frame);
                var lessons = runtime.Scenes.FindObjectOfType<PieceLessons>()!;
                lessons.OnLessonShown += lesson =>
                {
                    shown.Add(lesson.Id);
                    // it points at its piece: the banner reads the lesson, the marker is over the piece, the piece is near
                    Assert.Equal(lesson.Text, lessons.text!.Text);
                    Assert.True(lessons.banner!.ActiveInHierarchy && lessons.marker!.ActiveInHierarchy);
                    var target = lessons.CurrentTarget!;
                    // Only X and Z are compared, because the marker hangs above the piece and its
                    // height differs.
                    Assert.True(System.Numerics.Vector2.Distance(new(target.Position.X, target.Position.Z), new(lessons.marker.Transform.Position.X, lessons.marker.Transform.Position.Z)) < 0.01f);
                    var player = PlayerInventoryManager.Instance!.Transform.Position;
                    // Both heights are zeroed, so the lesson's radius is measured along the
                    // ground.
                    Assert.True(System.Numerics.Vector3.Distance(player with { Y = 0 }, target.Position with { Y = 0 }) <= lesson.Radius);
                };
                // These checks run inside the event, so the lesson must already be saved and the
                // banner already down by the time it is raised.
                lessons.OnLessonLearnt += lesson =>
                {
                    learnt.Add(lesson.Id);
                    Assert.Equal(1, store.GetInt(PieceLessons.KeyOf(lesson.Id)));
                    Assert.False(lessons.banner!.ActiveSelf);
                };
                var won = false;
                LevelEvents.OnWinLevel += () => won = true;
                // Gives the autoplay at most 240 simulated seconds. The assertion after the loop
                // tells a win from running out of time.
                for (var frame = 0; frame < 60 * 240 && !won; frame++) runtime.Step(Frame);
                Assert.True(won, $"{level} was won");
            }
        }
        // These four must be among the lessons learnt; others may be learnt as well without
        // failing the test.
        foreach (var id in new[] { PieceLessonsBuilder.BuyPad, PieceLessonsBuilder.Chest, PieceLessonsBuilder.KeyDoor, PieceLessonsBuilder.Crystal })
            Assert.Contains(id, learnt);
        // Equal counts mean that no lesson was reported learnt twice.
        Assert.Equal(learnt.Distinct().Count(), learnt.Count);
        Assert.All(learnt, id => Assert.Contains(id, shown));
        // once learnt, never shown again
        foreach (var id in learnt) Assert.Equal(shown.IndexOf(id), shown.LastIndexOf(id));
    }

    [Fact]
    public void While_the_cant_dig_balloon_is_up_no_other_lesson_shows_and_one_it_held_back_comes_back()
    {
        using var runtime = Boot(new MemoryPreferenceStore());
        runtime.Scenes.LoadImmediately("Level 3");
        runtime.Step(Frame);
        var lessons = runtime.Scenes.FindObjectOfType<PieceLessons>()!;
        var digger = PlayerInventoryManager.Instance!.GetComponentInChildren<DiggerVisuals>(includeInactive: true)!;
        var won = false;
        LevelEvents.OnWinLevel += () => won = true;
        var (forced, cameBack) = (false, false);
        for (var frame = 0; frame < 60 * 240 && !won; frame++)
        {
            runtime.Step(Frame);
            // A lesson may share the screen with the balloon only if it is marked WithBalloon; any
            // other must have its banner down.
            if (digger.IsBalloonShown && lessons.banner!.ActiveSelf)
                Assert.True(lessons.Current!.WithBalloon, $"\"{lessons.Current.Text}\" shows with the can't dig balloon");
            // Stands before the block that forces the balloon, so forced is still false in that
            // frame and the showing being interrupted can't count as a return.
            if (forced && !digger.IsBalloonShown && lessons.Current?.Id == PieceLessonsBuilder.NewDirt && lessons.banner!.ActiveSelf) cameBack = true;
            // the digger meets harder dirt while the new shovel's lesson is up
            if (!forced && lessons.Current?.Id == PieceLessonsBuilder.NewDirt)
            {
                digger.DisplayCantDig();
                forced = true;
            }
        }
        Assert.True(forced, "the new shovel's lesson showed");
        // The lesson may have been learnt while it was held back, in which case it has no need to
        // return, so either outcome passes.
        Assert.True(cameBack || lessons.IsLearnt(lessons.lessons.First(l => l.Id == PieceLessonsBuilder.NewDirt)), "the new shovel's lesson came back after the balloon");
    }

    [Theory]
    [InlineData(null, "Drag or press WASD to move")]
    [InlineData("I", "Drag or press IASD to move")]
    public void The_first_lesson_names_the_move_keys_as_bound(string? up, string expected)
    {
        var store = new MemoryPreferenceStore();
        if (up != null) store.SetString("Delvrun.Settings.Key.MoveUp", up);
        using var runtime = Boot(store, autoplay: false);
        runtime.Scenes.LoadImmediately("Level 1");
        runtime.Step(Frame);
        LevelEvents.StartLevel();
        for (var i = 0; i < 10; i++) runtime.Step(Frame);
        var hints = runtime.Scenes.FindObjectOfType<LessonHints>()!;
        // Checks that the first step's hint is the one showing before its label is read.
        Assert.Equal(hints.tutorial!.Steps[0], hints.Shown?.Step);
        Assert.Equal(expected, hints.Shown!.Holder.GetComponentInChildren<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void A_shovel_no_stronger_than_the_one_held_is_never_the_one_a_lesson_sends_the_player_to()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Corvane.Tutorials.IsDone", 4);
        // Marks these lessons as learnt so that none of them can be the current lesson in place of
        // the shovel's.
        foreach (var had in new[] { PieceLessonsBuilder.NewDirt, PieceLessonsBuilder.Chest, PieceLessonsBuilder.Crystal }) store.SetInt(PieceLessons.KeyOf(had), 1);
        // every tile bought, so the stronger shovel's tile is open
        using (var first = Boot(store, autoplay: false))
        {
            first.Scenes.LoadImmediately("Level 3");
            // The tiles' unique ids come from the loaded scene, so a first runtime loads the level
            // just to write them as keys. The second runtime then loads the same level with those
            // keys in the store.
            foreach (var tile in first.Scenes.FindObjectsOfType<MazeManager>(includeInactive: true)) store.SetInt(tile.SceneObject.GetUniqueID(), 1);
        }
        using var runtime = Boot(store, autoplay: false);
        runtime.Scenes.LoadImmediately("Level 3");
        runtime.Step(Frame);
        // brought from Level 2: the camp's level 1 shovel is held already, the level 2 one lies further on
        PlayerInventoryManager.Instance!.Inventory!.ShovelLevel!.SetLevel(1);
        LevelEvents.StartLevel();
        // Half a simulated second, giving a lesson time to come up if one were going to.
        for (var i = 0; i < 30; i++) runtime.Step(Frame);
        var lessons = runtime.Scenes.FindObjectOfType<PieceLessons>()!;
        Assert.NotEqual(PieceLessonsBuilder.Shovel, lessons.Current?.Id);

        // beside the stronger one, that one is taught
        var stronger = runtime.Scenes.FindObjectsOfType<ShovelUpgrade>(includeInactive: true).Single(s => s.shovelLevel == 2);
        var player = PlayerInventoryManager.Instance.Transform;
        // the open cell below its stand's right
        player.Position = stronger.Transform.Position with { Y = player.Position.Y, X = stronger.Transform.Position.X + 1f, Z = stronger.Transform.Position.Z - 1f };
        // Lets the lessons notice the new position, since the player was moved directly and didn't
        // walk there.
        for (var i = 0; i < 5; i++) runtime.Step(Frame);
        Assert.Equal(PieceLessonsBuilder.Shovel, lessons.Current?.Id);
        // The lesson's id alone would not tell the two shovels apart, so the target must be the
        // stronger one's own transform.
        Assert.Same(stronger.Transform, lessons.CurrentTarget);
    }

    [Fact]
    public void Harder_dirt_in_a_level_with_no_shovel_to_find_says_to_dig_round_it_and_the_next_level_still_sends_the_player_for_its_shovel()
    {
        // Shared by both levels, so whatever Level 1 saves about its lessons is still there when
        // Level 2 starts.
        var store = new MemoryPreferenceStore();
        var texts = new List<string>();
        foreach (var level in new[] { "Level 1", "Level 2" })
        {
            using var runtime = Boot(store, autoplay: false);
            runtime.Scenes.LoadImmediately(level);
            runtime.Step(Frame);
            store.SetInt("Corvane.Tutorials.IsDone", 4);
            // the shovel's own lesson, due at Level 2's start, is had already
            store.SetInt(PieceLessons.KeyOf(PieceLessonsBuilder.Shovel), 1);
            LevelEvents.StartLevel();
            runtime.Step(Frame);
            var lessons = runtime.Scenes.FindObjectOfType<PieceLessons>()!;
            // Raises the balloon directly, so the test needs no route to a patch of harder dirt.
            PlayerInventoryManager.Instance!.GetComponentInChildren<DiggerVisuals>(includeInactive: true)!.DisplayCantDig();
            for (var i = 0; i < 60 * 4; i++)
            {
                runtime.Step(Frame);
                // Records a text once, when its banner is first seen, so the list holds distinct
                // texts in order of appearance.
                if (lessons.Current is { WithBalloon: true } lesson && lessons.banner!.ActiveSelf && !texts.Contains(lesson.Text)) texts.Add(lesson.Text);
            }
        }
        // One text comes from each level, in level order. Having shown the first must not keep the
        // second from showing.
        Assert.Equal(["Too hard for your shovel: dig round it", "Too hard: find a stronger shovel"], texts);
    }

    [Theory]
    [InlineData("pause card")]
    [InlineData("settings screen")]
    public void Replaying_the_lessons_forgets_them_and_starts_the_first_levels_steps_again(string from)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PieceLessons.KeyOf(PieceLessonsBuilder.Chest), 1);
        // Together with the key above, this sets up a player who has had lessons already. The
        // check that no hint is showing confirms it before the replay, so a hint seen afterwards
        // must come from the replay.
        store.SetInt("Corvane.Tutorials.IsDone", 4);
        using var runtime = Boot(store, autoplay: false);
        runtime.Scenes.LoadImmediately("Level 1");
        runtime.Step(Frame);
        LevelEvents.StartLevel();
        for (var i = 0; i < 10; i++) runtime.Step(Frame);
        var hints = runtime.Scenes.FindObjectOfType<LessonHints>()!;
        Assert.False(hints.IsShowing);

        // Both ways into the replay, the pause menu's method and the settings' delegate, must end
        // in the same state.
        if (from == "pause card") runtime.Scenes.FindObjectOfType<PauseMenu>()!.ReplayLessons();
        else Delvrun.Settings.Of(runtime).ReplayLessons!();
        for (var i = 0; i < 10; i++) runtime.Step(Frame);
        // The key has to be gone altogether; a stored zero would not pass.
        Assert.False(store.HasKey(PieceLessons.KeyOf(PieceLessonsBuilder.Chest)));
        Assert.Equal(0, hints.tutorial!.Index);
        Assert.Equal(hints.tutorial.Steps[0], hints.Shown?.Step);
    }
}
