/*
 * Loads the real Level 1 at several window sizes and measures the screen rectangles of its HUD.
 * Level1 builds the runtime and loads the scene, ShowEverything fills the counters and shows the
 * level name, and the tests then read the elements from HudLayout.Placed. They check that elements
 * keep apart from each other and from world labels, that layout work happens only when something
 * changes, and that canvases stack in layer order. The caller owns the returned harness and must
 * dispose it.
 */
using System.Numerics;
using Delvrun;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud;

public class HudLayoutTests
{
    /// <summary>
    /// The window size is set before the scene loads, so the first layout already uses it. Content
    /// is loaded and the scenes are registered before LoadNow asks for the level by name, and the
    /// closing step gives the new scene a frame before the caller touches it.
    /// </summary>
    private static Harness Level1(int width, int height)
    {
        var h = new Harness();
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.Runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        ContentLoader.LoadGame(h.Runtime);
        GameScenes.Register(h.Runtime, new GameOptions());
        LevelScenes.RegisterAll(h.Runtime);
        h.LoadNow("Level 1");
        h.Step();
        return h;
    }

    /// <summary>Every counter shows (keys and crystals held, big amounts) and the level's name is up.</summary>
    private static void ShowEverything(Harness h)
    {
        var inventory = h.Runtime.Services.Get<ContentSet>()!.OfType<InventorySO>().First();
        inventory.Coins!.Gain(123456);
        inventory.Gems!.Gain(98765);
        inventory.PuzzleDoorKey!.Gain(3);
        foreach (var crystal in inventory.Activators) crystal.Gain(1);
        h.Runtime.Scenes.FindObjectOfType<LevelIndicator>()!.Show();
        // Two seconds pass before a test measures, so the counters and the level name are not
        // caught in their first frames.
        h.StepSeconds(2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 600)]
    [InlineData(480, 700)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(640, 1136)]
    public void No_two_HUD_elements_meet_and_each_lies_inside_the_window(int width, int height)
    {
        using var h = Level1(width, height);
        ShowEverything(h);
        var layout = HudLayout.Of(h.Scene)!;
        var rects = layout.Placed.Select(p => (p.Element.SceneObject.Name, Rect: p.Element.ScreenRect)).ToList();
        // coins, gems, keys, three crystals, shovel, pause, level name, progress bar, and tap to play's settings gear
        Assert.True(11 == rects.Count, string.Join(", ", rects.Select(r => r.Name)));
        // Each pair is compared by the area of its overlap, so elements may share an edge, where
        // the area is zero, but may not cover one another.
        foreach (var (name, r) in rects)
        {
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width}x{height} window");
            foreach (var (other, o) in rects)
                if (other != name) Assert.True(r.Intersect(o).Width * r.Intersect(o).Height <= 0, $"{name} {r} meets {other} {o} at {width}x{height}");
        }
        Assert.DoesNotContain(h.Messages, m => m.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 700)]
    [InlineData(640, 1136)]
    public void World_labels_stand_a_gap_off_the_HUD(int width, int height)
    {
        using var h = Level1(width, height);
        ShowEverything(h);
        var hud = HudLayout.Of(h.Scene)!.Placed.Select(p => (p.Element.SceneObject.Name, Rect: p.Element.ScreenRect)).ToList();
        // Only labels that ask to be kept clear, are active and are not culled count here. The
        // NotEmpty check keeps the loops from passing with nothing to compare.
        var labels = h.Runtime.Scenes.FindObjectsOfType<WorldAnchor>()
            .Where(a => a.KeepClear && a.SceneObject.ActiveInHierarchy && a.GetComponent<RectTransform>() is { Culled: false })
            .Select(a => (a.SceneObject.Name, Rect: a.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        Assert.NotEmpty(labels);
        foreach (var (name, r) in labels)
            foreach (var (other, o) in hud)
            {
                // The HUD rectangle grows by 4 on every side: one from 100 to 150 becomes 96 to
                // 154, hence the 8 added to the width and height.
                var near = new Rect(o.X - 4, o.Y - 4, o.Width + 8, o.Height + 8);
                Assert.True(r.Intersect(near).Width * r.Intersect(near).Height <= 0, $"{name} {r} touches {other} {o} at {width}x{height}");
            }
    }

    [Fact]
    public void A_counter_that_pops_stays_clear_of_its_neighbours()
    {
        using var h = Level1(900, 600);
        ShowEverything(h);
        var inventory = h.Runtime.Services.Get<ContentSet>()!.OfType<InventorySO>().First();
        var layout = HudLayout.Of(h.Scene)!;
        var gems = layout.Placed.First(p => p.Element.SceneObject.Name == "Gems HUD").Element;
        inventory.Gems!.Gain(5);
        var widest = 0f;
        // The overlap is tested after every frame, because the size of a popping counter changes
        // along the way and a collision might last only a moment.
        for (var i = 0; i < 20; i++)
        {
            h.Step();
            var r = gems.ScreenRect;
            widest = MathF.Max(widest, r.Width);
            foreach (var (other, _) in layout.Placed)
                if (other != gems) Assert.True(r.Intersect(other.ScreenRect).Width <= 0 || r.Intersect(other.ScreenRect).Height <= 0, $"popping gems meet {other.SceneObject.Name}");
        }
        Assert.True(widest > gems.SizeDelta.X * gems.Transform.LossyScale.X * 0.99f, "the gems counter popped");
    }

    [Fact]
    public void An_idle_level_lays_its_HUD_out_no_more_and_a_resized_window_lays_it_out_again()
    {
        using var h = Level1(1280, 720);
        ShowEverything(h);
        var canvases = h.Runtime.Scenes.FindObjectsOfType<Canvas>().ToList();
        var hud = HudLayout.Of(h.Scene)!.Canvas!;
        // Passes are counted per canvas, so the failure message can name the canvas that was laid
        // out during the idle second.
        var before = canvases.ToDictionary(c => c, c => c.LayoutPasses);
        h.StepSeconds(1);
        var busy = canvases.Where(c => c.LayoutPasses != before[c]).Select(c => $"{c.SceneObject.Name} ({c.LayoutPasses - before[c]} passes)").ToList();
        Assert.True(busy.Count == 0, "laid out while nothing changed: " + string.Join(", ", busy));

        var passes = hud.LayoutPasses;
        h.Runtime.Screen.Width = 900;
        h.Runtime.Screen.Height = 600;
        h.Step(3);
        // At least one pass proves that the resize was noticed. At most two over three frames
        // proves that the layout settles, since a pass in every frame would give three.
        Assert.InRange(hud.LayoutPasses - passes, 1, 2);
        foreach (var (element, _) in HudLayout.Of(h.Scene)!.Placed)
        {
            var r = element.ScreenRect;
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= 900 && r.YMax <= 600, $"{element.SceneObject.Name} {r} leaves the resized window");
        }
    }

    [Fact]
    public void The_canvases_draw_in_the_order_of_their_layers()
    {
        using var h = Level1(1280, 720);
        Assert.Equal(UiLayers.InOrder.Order().ToArray(), UiLayers.InOrder);
        // Searches the active scene's objects first and then all canvases, inactive ones included,
        // so a canvas that is switched off still has its order checked. First throws if the name
        // is missing.
        int Order(string name) => h.Runtime.Scenes.Active.AllObjects().Concat(h.Runtime.Scenes.FindObjectsOfType<Canvas>(includeInactive: true).Select(c => c.SceneObject))
            .First(o => o.Name == name).GetComponent<Canvas>()!.SortOrder;
        var bottomToTop = new[] { "World Labels", "Tutorial Canvas", "HUD", "Progress Bar Canvas", "Screens Canvas", "Pause Canvas" }.Select(Order).ToArray();
        Assert.Equal(bottomToTop.Order().ToArray(), bottomToTop);
        // Equal orders would survive the sorted comparison above, so ties need a check of their
        // own.
        Assert.Equal(bottomToTop.Length, bottomToTop.Distinct().Count());
    }
}
