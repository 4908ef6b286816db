/*
 * Sets up the splash scene in code: helpers first, then camera and canvas, then the controller
 * that plays the logos. Each logo is a full-canvas group that starts invisible, made by one shared
 * method and filled with its own texts and images. The controller gets the logos in a list and the
 * loading bar as a field, and its coroutines do the fading and scene loading once the scene runs.
 * Nothing here waits or animates by itself.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Builds the splash: the Delvrun title and the studio logo, faded in turn, then the game scene loads.</summary>
internal static class SplashSceneBuilder
{
    /// <summary>
    /// One colour for each of the seven letters of the title; the lookup wraps, so an eighth letter
    /// would take the first colour again.
    /// </summary>
    private static readonly string[] LetterColors = ["#FF5E5B", "#FFB400", "#FFE156", "#5BE37D", "#34C6F4", "#8C6CFF", "#FF6FD8"];

    public static void Build(Scene scene)
    {
        // the analytics hub wakes before the splash starts, so the launch and splash reports go out
        KpiManagerBuilder.Ensure(scene);
        // the code of the level and of play is compiled while the logos show
        CodeWarmupRunner.Ensure(scene.Runtime);
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        // Same colour as the backdrop image below, so change both together.
        camera.BackgroundColor = UiColor.Hex("#3B2A8F");

        // the run's average frame rate is measured from the start; the copy in the game scene then stands down
        scene.CreateObject("FPS").AddComponent<Corvane.ZuntUtils.FPSDisplay>();

        var canvas = UiObjects.Canvas(scene, "Splash Canvas", UiLayers.Cards);
        var backdrop = UiObjects.Stretched(canvas.Transform, "Backdrop").SceneObject.AddComponent<Image>();
        backdrop.Color = UiColor.Hex("#3B2A8F");
        backdrop.RaycastTarget = false;
        // a soft light behind the logos: stacked ellipses, each a little brighter
        for (var i = 0; i < 6; i++)
        {
            // Sizes run from 1300 x 820 down to 450 x 270 at i = 5. All six overlap at the centre,
            // so their 0.12 alphas add up there; a ninth ellipse would get a negative width.
            var size = new Vector2(1300 - i * 170, 820 - i * 110);
            var glow = UiObjects.Image(canvas.Transform, $"Glow {i}", new Vector2(0.5f), Vector2.Zero, size, SpriteFactory.Circle(256), new Vector4(0.55f, 0.45f, 1f, 0.12f));
            glow.RaycastTarget = false;
        }

        var controller = scene.CreateObject("SplashScreenController").AddComponent<SplashScreenController>();
        // The controller plays the list in order, so the title comes before the studio logo.
        controller.splashLogos.Add(TitleLogo(canvas));
        controller.splashLogos.Add(StudioLogo(canvas));
        var version = UiObjects.Label(canvas.Transform, "Version", "", new Vector2(1, 0), new Vector2(-16, 12), new Vector2(200, 30), 20);
        version.Alignment = TextAnchor.LowerRight;
        version.Color = new Vector4(1, 1, 1, 0.6f);
        version.SceneObject.AddComponent<Nettlow.GetBundleVersion>();
        SettingsEntry.AddToCorner(canvas.Transform);
        // The controller hides the bar when it starts, then moves its value towards the load's
        // progress in limited steps.
        controller.slider = UiObjects.Slider(canvas.Transform, "Loading", new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(500, 24), FlowUi.Gold, handle: false);
    }

    private static SplashLogo Logo(Canvas canvas, string name)
    {
        var root = UiObjects.Stretched(canvas.Transform, name);
        var logo = root.SceneObject.AddComponent<SplashLogo>();
        logo.canvas = root.SceneObject.AddComponent<CanvasGroup>();
        // Invisible from creation, so a logo waiting its turn does not show over the one playing.
        // SplashLogo fades this one group, and every child with it.
        logo.canvas.Alpha = 0;
        // The group covers the whole canvas even while faded out, so it must not catch presses.
        logo.canvas.BlocksRaycasts = false;
        return logo;
    }

    private static SplashLogo TitleLogo(Canvas canvas)
    {
        var logo = Logo(canvas, "Delvrun Logo");
        var t = logo.Transform;
        // Wraps each letter in its own colour tag: D gets #FF5E5B, E gets #FFB400, and so on.
        var letters = string.Concat("DELVRUN".Select((c, i) => $"<color={LetterColors[i % LetterColors.Length]}>{c}</color>"));
        var title = UiObjects.Label(t, "Title", letters, new Vector2(0.5f), new Vector2(0, 40), new Vector2(1000, 200), 170);
        title.OutlineColor = UiColor.Hex("#1E1250");
        title.OutlineWidth = 14;
        title.ShadowOffset = new Vector2(0, -14);
        title.ShadowColor = new Vector4(0, 0, 0, 0.4f);
        var tagline = UiObjects.Label(t, "Tagline", "dig deep, shine bright", new Vector2(0.5f), new Vector2(0, -95), new Vector2(800, 60), 42);
        tagline.Color = FlowUi.Cream;
        tagline.OutlineColor = UiColor.Hex("#1E1250");
        // Each entry is the offset from the centre, the size and the colour.
        foreach (var (x, y, size, color) in new[] { (-430f, 150f, 90f, "#34C6F4"), (430f, -120f, 80f, "#FF6FD8"), (380f, 170f, 60f, "#5BE37D") })
        {
            var gem = UiObjects.Image(t, "Gem", new Vector2(0.5f), new Vector2(x, y), new Vector2(size, size), SpriteFactory.Gem(128, UiColor.Hex(color)), Vector4.One);
            gem.RaycastTarget = false;
            // Scales between 0.92 and 1.08, so the 90-unit gem spans about 83 to 97. The gems
            // share speed and clock, so they pulse together.
            gem.SceneObject.AddComponent<Pulse>().amount = 0.08f;
        }
        var coin = UiObjects.Image(t, "Coin", new Vector2(0.5f), new Vector2(-400, -130), new Vector2(90, 90), SpriteFactory.Coin(128), Vector4.One);
        coin.RaycastTarget = false;
        return logo;
    }

    private static SplashLogo StudioLogo(Canvas canvas)
    {
        var logo = Logo(canvas, "Studio Logo");
        var t = logo.Transform;
        var badge = UiObjects.Image(t, "Badge", new Vector2(0.5f), new Vector2(0, 90), new Vector2(190, 190), SpriteFactory.Circle(256), FlowUi.Gold);
        badge.RaycastTarget = false;
        // A child of the badge, centred on it, so it follows when the badge is moved; 140 in 190
        // leaves a gold rim.
        var star = UiObjects.Image(badge.Transform, "Star", new Vector2(0.5f), Vector2.Zero, new Vector2(140, 140), SpriteFactory.Star(128, UiColor.Hex("#FF7043")), Vector4.One);
        star.RaycastTarget = false;
        var name = UiObjects.Label(t, "Name", "CORVANE", new Vector2(0.5f), new Vector2(0, -70), new Vector2(900, 120), 96);
        name.Color = Vector4.One;
        name.OutlineColor = UiColor.Hex("#1E1250");
        name.OutlineWidth = 8;
        var games = UiObjects.Label(t, "Games", "G A M E S", new Vector2(0.5f), new Vector2(0, -150), new Vector2(600, 60), 40);
        games.Color = FlowUi.Gold;
        games.OutlineColor = UiColor.Hex("#1E1250");
        return logo;
    }
}
