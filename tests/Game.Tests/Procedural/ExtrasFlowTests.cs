/*
 * Runs the extra scenes and the menus that lead into them and back to the game. Scenes have to be
 * registered before they are loaded, and ExtraSceneSet.Register does so for the extra ones. Tests
 * that stay among the extras use a Harness, while the two that return to level 1 step an
 * EngineRuntime themselves and also register the game's scenes and levels. Keys and buttons are
 * held for a frame and released for a frame, so the menus see separate presses.
 */
using Corvane.Levels;
using Delvrun;
using Delvrun.Extras;
using Delvrun.TestSupport;
using Engine;
using Engine.UI;
using Game.Tests.Levels;

namespace Game.Tests.Procedural;

public class ExtrasFlowTests
{
    [Theory]
    [InlineData(TerrainScenes.Terrain)]
    [InlineData(TerrainScenes.TerrainV3)]
    [InlineData(TerrainScenes.TerrainV2)]
    [InlineData(BlockWorldScene.Name)]
    public void Each_extra_scene_builds_and_runs_cleanly(string name)
    {
        using var h = new Harness();
        ExtraSceneSet.Register(h.Runtime);
        h.LoadNow(name);
        h.Step(5);
        Assert.DoesNotContain(h.Messages, m => m.Level >= LogLevel.Warning);
        Assert.Contains(ExtraScenes.Of(h.Runtime).Entries, e => e.SceneName == name);
        Assert.NotNull(h.Runtime.Scenes.FindObjectOfType<ExtrasPauseCard>());
        // Max throws on an empty sequence, so a scene without any mesh fails here, before the size
        // check.
        var mesh = h.Runtime.Scenes.FindObjectsOfType<MeshFilter>().Where(f => f.Mesh != null).Max(f => f.Mesh!.VertexCount);
        Assert.True(mesh > 100, $"the scene's largest mesh has {mesh} vertices");
    }

    [Theory]
    [InlineData(TerrainScenes.Terrain)]
    [InlineData(TerrainScenes.TerrainV3)]
    [InlineData(TerrainScenes.TerrainV2)]
    [InlineData(BlockWorldScene.Name)]
    [InlineData(CrowdScene.Name)]
    public void No_readout_of_an_extra_scene_lies_over_its_esc_hint(string name)
    {
        using var h = new Harness();
        ExtraSceneSet.Register(h.Runtime);
        // The crowd scene is added by hand; the other four names need nothing beyond the Register
        // call.
        if (name == CrowdScene.Name) h.AddScene(CrowdScene.Name, 5, CrowdScene.Build);
        h.LoadNow(name);
        h.Step(5);
        var labels = h.Runtime.Scenes.FindObjectsOfType<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).ToArray();
        // Hidden and empty labels are already filtered out, so Single also fails when the hint is
        // missing or not showing.
        var hint = Ink(labels.Single(l => l.Name == "Esc Hint"));
        foreach (var other in labels.Where(l => l.Name != "Esc Hint"))
        {
            var r = Ink(other);
            // The comparisons are strict: two texts that merely share an edge do not overlap.
            var overlaps = r.XMin < hint.XMax && r.XMax > hint.XMin && r.YMin < hint.YMax && r.YMax > hint.YMin;
            Assert.False(overlaps, $"{name}: the text of '{other.Name}' at {r} lies over the Esc hint at {hint}");
        }
    }

    /// <summary>
    /// Three passes for each scene: WASD bound before loading, IJKL bound before loading, then IJKL
    /// still bound from the second pass and changed to Home, Delete, End and Page Down while the
    /// scene is up.
    /// </summary>
    [Theory]
    [InlineData(TerrainScenes.Terrain, "Hints")]
    [InlineData(BlockWorldScene.Name, "Hints")]
    [InlineData(CrowdScene.Name, "Keys")]
    public void An_extra_scenes_help_line_names_the_move_keys_the_player_chose(string name, string line)
    {
        using var h = new Harness();
        ExtraSceneSet.Register(h.Runtime);
        if (name == CrowdScene.Name) h.AddScene(CrowdScene.Name, 5, CrowdScene.Build);
        // bound before the scene is built, and rebound while it shows
        foreach (var (keys, named, before) in new[] { (new[] { Key.W, Key.A, Key.S, Key.D }, "WASD", (string?)null), (new[] { Key.I, Key.J, Key.K, Key.L }, "IJKL", null), (new[] { Key.I, Key.J, Key.K, Key.L }, "Home/Delete/End/Page Down", "IJKL") })
        {
            // Skipped on the third pass, where the bindings of the second have to be standing when
            // the scene loads.
            if (before == null)
                Delvrun.Settings.Of(h.Runtime).Change(s => { s.Bindings[KeyBindings.MoveUp] = keys[0]; s.Bindings[KeyBindings.MoveLeft] = keys[1]; s.Bindings[KeyBindings.MoveDown] = keys[2]; s.Bindings[KeyBindings.MoveRight] = keys[3]; });
            h.LoadNow(name);
            h.Step(2);
            // Looked up again on every pass, since each load builds a new label.
            var label = h.Runtime.Scenes.FindObjectsOfType<Label>().Single(l => l.Name == line);
            if (before != null)
            {
                Assert.Contains(before, label.Text);
                Delvrun.Settings.Of(h.Runtime).Change(s => { s.Bindings[KeyBindings.MoveUp] = Key.Home; s.Bindings[KeyBindings.MoveLeft] = Key.Delete; s.Bindings[KeyBindings.MoveDown] = Key.End; s.Bindings[KeyBindings.MoveRight] = Key.PageDown; });
                // One frame is enough time for the label to take up the new keys, without a
                // reload.
                h.Step();
            }
            Assert.Contains(named, label.Text);
            // Catches a line that still names the default keys beside the chosen ones.
            if (named != "WASD") Assert.DoesNotContain("WASD", label.Text);
        }
    }

    /// <summary>Where a label's words are on screen: its box narrowed to the text's width, placed as it is aligned.</summary>
    private static Rect Ink(Label label)
    {
        var box = label.RectTransform.ScreenRect;
        // PreferredWidth is in the label's own units, and box.Width / Size.X turns it into screen
        // units. With a box 400 wide on screen, a Size.X of 200 and a PreferredWidth of 50, the
        // words take 100. The result is capped at the width of the box.
        var width = MathF.Min(box.Width, label.PreferredWidth * box.Width / label.RectTransform.Size.X);
        // The remainder by 3 gives the column of the alignment: 0 left, 1 centre, anything else
        // right. This needs the enum to list its values in rows of three in that order.
        var x = ((int)label.Alignment % 3) switch
        {
            0 => box.XMin,
            1 => box.Center.X - width / 2,
            _ => box.XMax - width,
        };
        return new Rect(x, box.YMin, width, box.Height);
    }

    [Fact]
    public void The_carving_sphere_digs_into_the_terrain()
    {
        using var h = new Harness();
        ExtraSceneSet.Register(h.Runtime);
        h.LoadNow(TerrainScenes.Terrain);
        h.Step(2);
        var carver = h.Runtime.Scenes.FindObjectOfType<TerrainCarver>()!;
        // Q is never released, so the sphere goes on carving through the whole 1.5 seconds.
        h.Input.Press(Key.Q);
        h.StepSeconds(1.5f);
        Assert.True(carver.Carved > 20, $"{carver.Carved} points carved");
        Assert.Empty(h.Logged("Error didn't find vertex"));
    }

    /// <summary>
    /// Steps a bare runtime by whole frames of fixed length, for the tests that have no Harness.
    /// </summary>
    private static void Run(EngineRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++) runtime.Step(LevelWorld.Frame);
    }

    [Fact]
    public void Back_from_an_extra_scene_the_digger_stands_where_the_player_left_it()
    {
        // The player instance and the level events are static. They are cleared before the run and
        // again in the finally block, which comes after the runtime is disposed of and also runs
        // when an assertion fails.
        StaticState.Reset();
        try
        {
            using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 3);
            runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
            Delvrun.Content.Levels.LevelScenes.RegisterAll(runtime);
            GameScenes.Register(runtime, new GameOptions());
            ExtraSceneSet.Register(runtime);
            runtime.Scenes.LoadImmediately("Level 1");
            Run(runtime, 1);
            LevelEvents.StartLevel();
            // The height is the digger's own, so the move is along the ground.
            var left = new System.Numerics.Vector3(2.5f, PlayerInventoryManager.Instance!.Transform.Position.Y, 3.5f);
            PlayerInventoryManager.Instance.Transform.Position = left;
            Run(runtime, 2);
            // Read back after two frames, so the comparison uses where the digger really stood on
            // leaving, not where it was put.
            left = PlayerInventoryManager.Instance.Transform.Position;
            // The list has not been opened and may be inactive, so the search includes inactive
            // objects.
            runtime.Scenes.FindObjectOfType<ExtrasMenu>(includeInactive: true)!.Choose(TerrainScenes.Terrain);
            Run(runtime, 3);
            Assert.Equal(TerrainScenes.Terrain, runtime.Scenes.Active.Name);
            runtime.Scenes.FindObjectOfType<ExtrasPauseCard>(includeInactive: true)!.BackToGame();
            // Waits for the player as well as the scene, because the next line reads its position.
            Frames.RunUntil(runtime, () => runtime.Scenes.Active.Name == "Level 1" && PlayerInventoryManager.Instance != null, 900, "the game to be back in level 1");
            var back = PlayerInventoryManager.Instance!.Transform.Position;
            // Height is left out; x and z have to match within 0.1.
            Assert.True(System.Numerics.Vector2.Distance(new(back.X, back.Z), new(left.X, left.Z)) < 0.1f, $"left at {left}, back at {back}");
        }
        finally
        {
            StaticState.Reset();
        }
    }

    [Fact]
    public void The_pause_card_opens_the_extras_and_an_extra_scene_leads_back_to_the_game()
    {
        // Despite its name this is a real variable, not a discard: the LevelWorld lives until the
        // test ends and is disposed of after the runtime declared below it.
        using var _ = new LevelWorld();
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 3);
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        GameScenes.Register(runtime, new GameOptions());
        StandInLevels.Register(runtime);
        ExtraSceneSet.Register(runtime);
        runtime.Scenes.LoadImmediately(GameScenes.SplashScene);
        // The level has to be both waiting for the tap and showing its prompt, or the Enter below
        // would come too early.
        Frames.RunUntil(runtime, () => runtime.Scenes.Active.Name == "Level 1" && runtime.Scenes.FindObjectOfType<TapToPlay>() is { waitingForTap: true, IsShowing: true },
            900, "level 1 to wait for the tap to play");

        // The frame after the release matters: without it, a second tap of the same key would look
        // like one long press.
        void Tap(Key key)
        {
            input.Press(key);
            Run(runtime, 1);
            input.Release(key);
            Run(runtime, 1);
        }

        // Enter starts the level, and Escape then opens the pause card over it.
        Tap(Key.Enter);
        Tap(Key.Escape);
        var pause = runtime.Scenes.FindObjectOfType<PauseMenu>()!;
        Assert.True(pause.IsShowing);
        var extras = runtime.Scenes.FindObjectsOfType<ExtrasMenu>().Single();
        runtime.Scenes.FindObjectsOfType<Button>().Single(b => b.Name == "Extras").Press();
        Run(runtime, 1);
        Assert.True(extras.IsShowing);
        var labels = extras.GetComponentsInChildren<Label>().Select(l => l.Text).ToArray();
        Assert.Contains("1  Carvable terrain", labels);
        Assert.Contains("2  Block world", labels);
        // the list covers the pause card whole: no edge of it shows round the list's card
        var resume = pause.GetComponentsInChildren<Button>().Single(b => b.Name == "Resume");
        // The Resume button stands for the whole card: an effective alpha of 0 means that it is
        // hidden, while IsShowing stays true.
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(resume.SceneObject));

        // Esc closes the list and leaves the card up
        Tap(Key.Escape);
        Assert.False(extras.IsShowing);
        Assert.True(pause.IsShowing);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(resume.SceneObject));

        // Enter on the focused EXTRAS opens the list, and is not a choice in the list too
        while (pause.GetComponentInChildren<MenuNavigator>()!.Focused?.Rect.SceneObject.Name != "Extras") Tap(Key.Down);
        Tap(Key.Enter);
        Assert.True(extras.IsShowing);
        // The scene has not changed, so the Enter that opened the list did not also choose its
        // first entry.
        Assert.Equal("Level 1", runtime.Scenes.Active.Name);
        Tap(Key.Alpha1);
        Run(runtime, 2);
        Assert.Equal(TerrainScenes.Terrain, runtime.Scenes.Active.Name);
        // The pause card had stopped time, and the extra scene has to start with it running again.
        Assert.Equal(1, runtime.Time.TimeScale);
        // the chapter bar of the game is not drawn over an extra scene
        Assert.Null(runtime.Scenes.FindObjectOfType<Delvrun.ProgressBar.BarController>());

        Tap(Key.Escape);
        var card = runtime.Scenes.FindObjectOfType<ExtrasPauseCard>()!;
        Assert.True(card.IsShowing);
        Assert.Equal(0, runtime.Time.TimeScale);
        // With the card up the carver is switched off as well, so keys pressed in the menu do not
        // dig.
        Assert.False(runtime.Scenes.FindObjectOfType<TerrainCarver>(includeInactive: true)!.Enabled);
        // The list found earlier belonged to level 1; this scene has its own.
        var extraList = runtime.Scenes.FindObjectsOfType<ExtrasMenu>().Single();
        card.GetComponentsInChildren<Button>().Single(b => b.Name == "Extras").Press();
        Run(runtime, 1);
        Assert.True(extraList.IsShowing);
        var cardResume = card.GetComponentsInChildren<Button>().Single(b => b.Name == "Resume");
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(cardResume.SceneObject));
        Tap(Key.Escape);
        Assert.False(extraList.IsShowing);
        Assert.True(card.IsShowing);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(cardResume.SceneObject));
        var back = card.GetComponentsInChildren<Button>().Single(b => b.Name == "Back");
        Assert.Equal("Back to the game", back.GetComponentInChildren<Label>()!.Text);
        back.Press();
        // The chapter bar is part of the condition, since the checks below count on it being
        // there.
        Frames.RunUntil(runtime, () => runtime.Scenes.Active.Name == "Level 1" && runtime.Scenes.FindObjectOfType<Delvrun.ProgressBar.BarController>() != null,
            900, "the game to be back in level 1");
        Assert.Equal(1, runtime.Time.TimeScale);
        Assert.Single(runtime.Scenes.FindObjectsOfType<LevelCounter>());
        // Inactive objects are counted too, so a hidden second bar left over from the first visit
        // would be caught. The next line then checks that the remaining one is active.
        Assert.Single(runtime.Scenes.FindObjectsOfType<Delvrun.ProgressBar.BarController>(includeInactive: true));
        Assert.NotNull(runtime.Scenes.FindObjectOfType<Delvrun.ProgressBar.BarController>());
    }

    [Fact]
    public void The_extras_card_and_list_are_played_with_the_arrows_and_the_gamepad()
    {
        using var h = new Harness();
        ExtraSceneSet.Register(h.Runtime);
        h.LoadNow(BlockWorldScene.Name);
        h.Step(3);
        var card = h.Runtime.Scenes.FindObjectOfType<ExtrasPauseCard>()!;
        var list = h.Runtime.Scenes.FindObjectsOfType<ExtrasMenu>().Single();

        void Pad(GamepadButton button)
        {
            h.Input.PressButton(button);
            h.Step();
            h.Input.ReleaseButton(button);
            h.Step();
        }
        void Key1(Key key)
        {
            h.Input.Press(key);
            h.Step();
            h.Input.Release(key);
            h.Step();
        }
        // Asks the card's navigator anew at each call and gives null when there is none or nothing
        // has the focus.
        string? Focused() => card.GetComponentInChildren<MenuNavigator>()?.Focused?.Rect.SceneObject.Name;

        // Start opens the card as Esc does, B closes it
        Pad(GamepadButton.Start);
        Assert.True(card.IsPaused);
        Pad(GamepadButton.B);
        Assert.False(card.IsPaused);

        Key1(Key.Escape);
        Assert.True(card.IsPaused);
        Assert.Equal("Resume", Focused());
        Key1(Key.Down);
        Assert.Equal("Back", Focused());
        Key1(Key.Down);
        Assert.Equal("Extras", Focused());
        // A presses the focused Extras button; the card stays paused underneath the list.
        Pad(GamepadButton.A);
        Assert.True(list.IsShowing);
        Assert.True(card.IsPaused);

        // the list has its focus too: B backs out of it to the card, A opens the focused scene
        var listFocus = list.GetComponentInChildren<MenuNavigator>(includeInactive: true);
        Assert.NotNull(listFocus);
        Assert.Equal(TerrainScenes.Terrain, listFocus.Focused?.Rect.SceneObject.Name);
        Pad(GamepadButton.B);
        Assert.False(list.IsShowing);
        Assert.True(card.IsPaused);
        // No arrow is needed: the card's focus is still on Extras after the list closes, so A
        // opens it again.
        Pad(GamepadButton.A);
        Assert.True(list.IsShowing);
        Pad(GamepadButton.DpadDown);
        Assert.Equal(BlockWorldScene.Name, listFocus.Focused?.Rect.SceneObject.Name);
        // A second step down goes from the block world to the third entry, TerrainV3, which A then
        // loads.
        Pad(GamepadButton.DpadDown);
        Pad(GamepadButton.A);
        h.Step(3);
        Assert.Equal(TerrainScenes.TerrainV3, h.Runtime.Scenes.Active.Name);
    }
}
