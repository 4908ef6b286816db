/*
 * Assembles the developer overlay in code: one surviving root object that holds the key handling,
 * plus separate canvases for the frame rate, the debug panel and the log console. Ensure is the
 * guarded way in and calls Build, which creates the root first and then runs one helper per
 * canvas. The helpers create the widgets and store them in the fields of DebugCanvas, DebugConsole
 * and FPSDisplay, which hold the behaviour. DeveloperKeys receives the finished panel and console,
 * and its presence in a scene is what marks the overlay as already built.
 */
using System.Numerics;
using Corvane.Levels.Utils;
using Corvane.ZuntUtils;
using Delvrun.DebugOptions;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Builds the developer aids that exist only with --dev; they all survive scene loads.</summary>
internal static class DeveloperTools
{
    private static readonly Vector4 PanelColor = new(0.08f, 0.07f, 0.16f, 0.88f);

    /// <summary>Builds the aids once per run, in whichever scene comes first (the game scene, or a level started on its own).</summary>
    public static void Ensure(Scene scene)
    {
        // The search for DeveloperKeys is the once-per-run check: Build puts that component on a
        // root that survives scene loads, so a later scene's call finds it and stops. Taking it
        // off the root would let each call build another set.
        if (scene.Runtime.Application.DevMode && scene.Runtime.Scenes.FindObjectOfType<DeveloperKeys>() == null) Build(scene);
    }

    /// <summary>
    /// Has no guard of its own. A second call would add another DeveloperHacks listening to the
    /// same event, so one request for coins would pay its 100 twice.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("Developer");
        root.MarkDontDestroyOnLoad();
        root.AddComponent<HackLevels>();
        var hacker = root.AddComponent<HackerHelper>();
        // These requests reach DeveloperHacks through the static HackerHelper.OnMustHack event, so
        // neither component needs a reference to the other. StartTutorial has no case there and
        // ends in the default branch, which only writes a log line.
        hacker.hackKeyMappings =
        [
            new HackKeyMapping { Hack = Hack.MoreCurrency, InputKeyCode = Key.F5 },
            new HackKeyMapping { Hack = Hack.SkipLevel, InputKeyCode = Key.F6 },
            new HackKeyMapping { Hack = Hack.Win, InputKeyCode = Key.F7 },
            new HackKeyMapping { Hack = Hack.Lose, InputKeyCode = Key.F8 },
            new HackKeyMapping { Hack = Hack.StartTutorial, InputKeyCode = Key.F9 },
        ];
        root.AddComponent<DeveloperHacks>();
        var keys = root.AddComponent<DeveloperKeys>();

        // Built before the debug panel, because DebugPanel needs this object for its fpsPanel
        // field.
        var fpsPanel = FrameRatePanel(scene);
        keys.debugCanvas = DebugPanel(scene, fpsPanel);
        keys.console = Console(scene);
    }

    private static SceneObject FrameRatePanel(Scene scene)
    {
        var canvas = UiObjects.Canvas(scene, "QA FPS", UiLayers.DeveloperDisplays);
        canvas.SceneObject.MarkDontDestroyOnLoad();
        canvas.SceneObject.AddComponent<QAFPSCounter>();
        // bottom left: the HUD (counters, pause button, level name, progress bar) takes the top of the screen
        var panel = UiObjects.Image(canvas.Transform, "FPS Panel", Vector2.Zero, new Vector2(12, 12), new Vector2(230, 120), SpriteFactory.RoundedRect(14), PanelColor);
        panel.RaycastTarget = false;
        var display = panel.SceneObject.AddComponent<Delvrun.DebugOptions.FPSDisplay>();
        // Offsets run down from the panel's top edge, so y is negative; the four rows step by 22,
        // from -30 to -96.
        Label Line(string name, float y, Vector4 color)
        {
            var l = UiObjects.Label(panel.Transform, name, "--", new Vector2(0, 1), new Vector2(12, y), new Vector2(206, 26), 20);
            l.Alignment = TextAnchor.MiddleLeft;
            l.Color = color;
            return l;
        }
        UiObjects.Label(panel.Transform, "Caption", "fps  avg  10%  1%", new Vector2(0, 1), new Vector2(12, -6), new Vector2(206, 22), 16).Alignment = TextAnchor.MiddleLeft;
        display.fpsValue = Line("Current", -30, Vector4.One);
        display.averageValue = Line("Average", -52, UiColor.Hex("#9BE7FF"));
        display.tenPercentValue = Line("Slowest 10%", -74, UiColor.Hex("#FFD166"));
        display.onePercentValue = Line("Slowest 1%", -96, UiColor.Hex("#FF8A80"));
        return panel.SceneObject;
    }

    /// <summary>
    /// The frame rate panel sits on a canvas of its own, so hiding this one with F1 leaves it in
    /// view. DeveloperKeys calls Setup the first time F1 shows this canvas, so the fields must be
    /// filled by then.
    /// </summary>
    private static DebugCanvas DebugPanel(Scene scene, SceneObject fpsPanel)
    {
        var canvas = UiObjects.Canvas(scene, "Debug Canvas", UiLayers.DeveloperPanel);
        var debug = canvas.SceneObject.AddComponent<DebugCanvas>();
        // The other two canvases are marked to survive directly; here the request goes through the
        // component's own flag.
        debug.dontDestroyOnLoad = true;
        debug.gameResetSceneID = GameScenes.GameSceneIndex;
        debug.fpsPanel = fpsPanel;
        var panel = UiObjects.Image(canvas.Transform, "Panel", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(320, 440), SpriteFactory.RoundedRect(18), PanelColor);
        UiObjects.Label(panel.Transform, "Title", "DEBUG", new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(300, 40), 30);
        // No click listener is added here: the buttons are only handed to DebugCanvas. Steps of 64
        // leave 8 between buttons 56 high.
        Button Item(string name, string text, float y, Vector4 color) =>
            UiObjects.Button(panel.Transform, name, text, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(280, 56), color);
        debug.togglePanel = Item("Toggle FPS", "FPS PANEL", -62, UiColor.Hex("#34C6F4"));
        debug.resetGame = Item("Reset Game", "RESTART GAME", -126, FlowUi.Green);
        debug.resetScene = Item("Reset Scene", "RELOAD SCENE", -190, FlowUi.Orange);
        debug.clearPrefs = Item("Clear Prefs", "DELETE SAVES", -254, FlowUi.Red);
        debug.platform = UiObjects.Label(panel.Transform, "Platform", "", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(300, 70), 16);
        debug.versionNumber = UiObjects.Label(panel.Transform, "Version", "", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(300, 30), 22);
        return debug;
    }

    private static DebugConsole Console(Scene scene)
    {
        var canvas = UiObjects.Canvas(scene, "Debug Console", UiLayers.DeveloperConsole);
        canvas.SceneObject.MarkDontDestroyOnLoad();
        var console = canvas.SceneObject.AddComponent<DebugConsole>();
        var body = UiObjects.Element(canvas.Transform, "Console", new Vector2(0, 0), new Vector2(16, 16), new Vector2(620, 420));
        console.toggleable = body.SceneObject;
        console.consolePanel = body.Transform;
        var background = body.SceneObject.AddComponent<Image>();
        background.Sprite = SpriteFactory.RoundedRect(14);
        background.Type = ImageType.Sliced;
        background.Color = PanelColor;
        console.textBackground = background;
        console.textCanvasGroup = body.SceneObject.AddComponent<CanvasGroup>();
        body.SceneObject.AddComponent<Delvrun.DebugOptions.Draggable>();

        var view = UiObjects.Element(body.Transform, "View", new Vector2(0, 1), new Vector2(12, -52), new Vector2(570, 356));
        // Clips the log text, a child of this view, to the 570 by 356 area.
        view.SceneObject.AddComponent<RectMask>();
        var text = UiObjects.Label(view.Transform, "Log", "", new Vector2(0, 1), Vector2.Zero, new Vector2(570, 356), 18);
        text.Alignment = TextAnchor.UpperLeft;
        text.Bold = false;
        text.OutlineWidth = 0;
        text.ShadowOffset = Vector2.Zero;
        text.Color = UiColor.Hex("#E8E6F5");
        console.logText = text;

        // Centred 20 below the body's middle, the track covers the same height as the view: both
        // run from 52 below the top to 12 above the bottom of the 420-high body.
        var track = UiObjects.Image(body.Transform, "Scrollbar", new Vector2(1, 0.5f), new Vector2(-8, -20), new Vector2(16, 356), SpriteFactory.RoundedRect(8), new Vector4(1, 1, 1, 0.15f));
        console.sliderBackground = track;
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        var handle = UiObjects.Image(track.Transform, "Handle", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(16, 80), SpriteFactory.RoundedRect(8), new Vector4(1, 1, 1, 0.6f));
        console.sliderHandle = handle;
        bar.HandleRect = handle.RectTransform;
        console.scrollbar = bar;

        Button Tool(string name, string label, float x, Vector4 color) =>
            UiObjects.Button(body.Transform, name, label, new Vector2(0, 1), new Vector2(x, -8), new Vector2(120, 36), color);
        Tool("Alpha", "ALPHA", 12, UiColor.Hex("#8C6CFF")).OnClick.AddListener(console.ChangeAlpha);
        Tool("Copy", "COPY", 140, UiColor.Hex("#34C6F4")).OnClick.AddListener(console.CopyLog);
        Tool("Close", "CLOSE", 268, FlowUi.Red).OnClick.AddListener(console.ToggleConsole);
        // Only the body starts hidden. DebugConsole sits on the canvas object, which stays active,
        // and the backquote key and the CLOSE button both call its ToggleConsole.
        body.SceneObject.SetActive(false);
        return console;
    }
}
