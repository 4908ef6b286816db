using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.ProgressBar;

/// <summary>Builds the chapter progress bar at the top of a canvas: a track, its fill, a row of slot icons and their labels.</summary>
public static class ProgressBarBuilder
{
    public const float FillWidth = 440f;
    private static readonly Vector4 Track = new(0.12f, 0.08f, 0.3f, 0.55f);
    private static readonly Vector4 FillColor = UiColor.Hex("#FFD23F");
    private static readonly Vector4 Normal = UiColor.Hex("#B9B3D6");
    private static readonly Vector4 Completed = UiColor.Hex("#35C759");
    private static readonly Vector4 Current = UiColor.Hex("#34C6F4");

    public const string CanvasName = "Progress Bar Canvas";

    /// <summary>
    /// The game's bar: at the top of the screen below the level's name, drawn over the screens, and kept across
    /// level loads, so the fill animation a win starts runs on into the next level's row.
    /// </summary>
    public static BarController ForGame(Scene scene)
    {
        var canvas = UiObjects.Canvas(scene, CanvasName, UiLayers.ProgressBar);
        canvas.SceneObject.MarkDontDestroyOnLoad();
        return Build(canvas.Transform, top: 84f);
    }

    /// <summary>A bar for a level scene started on its own (no game scene brought one).</summary>
    public static void ForLevel(Content.Levels.LevelBuildContext context)
    {
        // the game scene's bar has moved to the persistent scene by now: the level itself, thousands of objects, holds none
        var scenes = context.Scene.Runtime.Scenes;
        if (scenes.FindObjectOfType<BarController>(scenes.Persistent) != null) return;
        var canvas = UiObjects.Canvas(context.Scene, CanvasName, UiLayers.ProgressBar);
        var bar = Build(canvas.Transform, top: 84f);
        HudLayout.For(context.Scene).Add(bar.GetComponent<RectTransform>()!, HudSlot.Center, HudLayout.ProgressBarOrder);
    }

    /// <summary>The bar under <paramref name="parent"/>, its top edge <paramref name="top"/> units below the parent's top.</summary>
    public static BarController Build(Transform parent, float top = 130f, bool withLevelEvents = true)
    {
        var root = UiObjects.Element(parent, "Level Progress Bar", new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(FillWidth + BarController.IconWidth, 110));
        // drawn at three quarters of its laid-out size, so the bar leaves the top of the maze in view
        root.Transform.LocalScale = new System.Numerics.Vector3(0.75f);
        var so = root.SceneObject;
        var wasActive = so.ActiveSelf;
        so.SetActive(false);

        var back = UiObjects.Image(root.Transform, "Back", new Vector2(0.5f), Vector2.Zero, new Vector2(FillWidth + 150, 104), SpriteFactory.RoundedRect(30), new Vector4(0.16f, 0.12f, 0.3f, 0.6f));
        back.RaycastTarget = false;
        var track = UiObjects.Image(root.Transform, "Track", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(FillWidth, 20), SpriteFactory.RoundedRect(10), Track);
        track.RaycastTarget = false;
        var fill = UiObjects.Image(root.Transform, "Fill", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(FillWidth, 14), null, FillColor);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;

        var row = UiObjects.Stretched(root.Transform, "Icons");
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.UpperLeft;

        var bar = so.AddComponent<BarController>();
        bar.showIconsLabel = true;
        bar.horizontalLayout = layout;
        bar.fill = fill;
        bar.animationDuration = 0.6f;
        bar.barIconTemplate = IconTemplate();
        if (withLevelEvents) so.AddComponent<BarLevelEvents>();
        so.SetActive(wasActive);
        return bar;
    }

    /// <summary>A slot icon, 100 units wide: a grey dot, a green tick disc or a bright ring, with its number below.</summary>
    public static BarIcon IconTemplate()
    {
        var template = SceneObject.CreateTemplate("Bar Icon");
        var rt = template.AddComponent<RectTransform>();
        rt.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(BarController.IconWidth, 110));
        var icon = template.AddComponent<BarIcon>();
        var disc = new Vector2(0.5f, 0.62f);
        icon.normalIcon = UiObjects.Image(template.Transform, "Normal", disc, Vector2.Zero, new Vector2(34, 34), SpriteFactory.Circle(64), Normal).SceneObject;
        var done = UiObjects.Image(template.Transform, "Completed", disc, Vector2.Zero, new Vector2(44, 44), SpriteFactory.Circle(64), Completed);
        UiObjects.Image(done.Transform, "Star", new Vector2(0.5f), Vector2.Zero, new Vector2(30, 30), SpriteFactory.Star(64, Vector4.One), Vector4.One);
        icon.completedIcon = done.SceneObject;
        var current = UiObjects.Image(template.Transform, "Current", disc, Vector2.Zero, new Vector2(58, 58), SpriteFactory.Circle(64), Current);
        UiObjects.Image(current.Transform, "Ring", new Vector2(0.5f), Vector2.Zero, new Vector2(58, 58), SpriteFactory.Ring(64, 6, Vector4.One), Vector4.One);
        current.SceneObject.AddComponent<Pulse>().amount = 0.08f;
        icon.currentIcon = current.SceneObject;
        foreach (var look in new[] { done, current }) look.RaycastTarget = false;
        var label = UiObjects.Label(template.Transform, "Number", "1", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(100, 34), 26);
        icon.labels = [label];
        return icon;
    }
}
