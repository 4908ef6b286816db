using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// The card over the screen while a scene loads: the level's name and a bar filled to the load's real progress (the
/// share of the build done), on the game's deep purple, with a gem bobbing over the bar. It shows as a load begins,
/// holds every pointer until the scene is ready, stays until the new scene is ready, then fades out. One lives for the whole run.
/// </summary>
public sealed class LoadingVeil : Behaviour
{
    /// <summary>Real seconds the veil takes to fade once the scene is ready.</summary>
    public float fadeSeconds = 0.3f;

    /// <summary>Width and height of the bar, in canvas units.</summary>
    public static readonly Vector2 BarSize = new(640, 34);

    private static readonly Vector4 Backdrop = UiColor.Hex("#3B2A78");
    private static readonly Vector4 Track = new(0.1f, 0.06f, 0.24f, 0.85f);

    private CanvasGroup? group;
    private SceneObject? panel;
    private Label? title;
    private Label? percent;
    private RectTransform? fill;
    private RectTransform? gem;
    private SceneLoadOperation? load;
    private float fadeLeft;
    private float shownFill;

    /// <summary>The load shown now, or null.</summary>
    public SceneLoadOperation? Shown => load;

    /// <summary>True while the veil covers the screen (fading included).</summary>
    public bool IsShowing => panel is { ActiveSelf: true };

    /// <summary>The fraction of the bar drawn now.</summary>
    public float BarFill => shownFill;

    public string Title => title?.Text ?? "";

    /// <summary>The veil of the run, made once on the scene that survives scene loads.</summary>
    public static LoadingVeil Ensure(EngineRuntime runtime)
    {
        if (runtime.Services.Get<LoadingVeil>() is { IsDestroyed: false } known) return known;
        var canvas = UiObjects.Canvas(runtime.Scenes.Persistent, "Loading Veil", UiLayers.Loading);
        canvas.SceneObject.MarkDontDestroyOnLoad();
        var veil = canvas.SceneObject.AddComponent<LoadingVeil>();
        runtime.Services.Set(veil);
        return veil;
    }

    protected override void Awake()
    {
        Build();
        panel!.SetActive(false);
        Runtime.Scenes.LoadStarted += Show;
    }

    protected override void OnDestroy() => Runtime.Scenes.LoadStarted -= Show;

    private void Show(SceneLoadOperation op)
    {
        load = op;
        fadeLeft = 0;
        // a level names itself; the scenes around the levels (the game scene, the extras) just load
        title!.Text = Runtime.Scenes.Find(op.SceneName)?.Steps != null ? op.SceneName : "Loading";
        group!.Alpha = 1;
        group.BlocksRaycasts = true;
        panel!.SetActive(true);
        Follow();
    }

    protected override void Update()
    {
        if (load == null) return;
        Follow();
        if (!load.IsDone || Runtime.Scenes.Loading != null) return;
        // ready: let the level show through, then get out of the way; the level takes pointers at once
        if (fadeLeft <= 0) fadeLeft = fadeSeconds;
        group!.BlocksRaycasts = false;
        fadeLeft -= Time.UnscaledDeltaTime;
        group!.Alpha = Math.Clamp(fadeLeft / Math.Max(0.001f, fadeSeconds), 0, 1);
        if (fadeLeft > 0) return;
        panel!.SetActive(false);
        load = null;
    }

    private void Follow()
    {
        shownFill = Math.Clamp(load!.Progress, 0, 1);
        fill!.SizeDelta = new Vector2(MathF.Max(BarSize.Y, BarSize.X * shownFill), BarSize.Y);
        percent!.SetNumber([], (int)(shownFill * 100), "%");
        var bob = MathF.Sin(Time.RealTime * 5f) * 6f;
        gem!.AnchoredPosition = new Vector2(-BarSize.X / 2 + MathF.Max(BarSize.Y, BarSize.X * shownFill) - 18, 52 + bob);
    }

    private void Build()
    {
        var root = Transform;
        panel = UiObjects.Stretched(root, "Veil").SceneObject;
        group = panel.AddComponent<CanvasGroup>();
        var back = panel.AddComponent<Image>();
        back.Color = Backdrop;
        // the backdrop takes every pointer: nothing under the veil is pressed while a scene loads
        back.RaycastTarget = true;
        var middle = new Vector2(0.5f);
        UiObjects.Image(panel.Transform, "Glow", middle, new Vector2(0, 20), new Vector2(1100, 620), SpriteFactory.SoftShadow(200, 160), new Vector4(0.62f, 0.45f, 1f, 0.35f)).RaycastTarget = false;

        title = UiObjects.Label(panel.Transform, "Title", "", middle, new Vector2(0, 110), new Vector2(900, 110), 76);
        title.Color = FlowUi.Gold;
        title.OutlineColor = FlowUi.Ink;
        title.OutlineWidth = 6;
        var sub = UiObjects.Label(panel.Transform, "Subtitle", "Digging in...", middle, new Vector2(0, 40), new Vector2(700, 50), 30);
        sub.Color = FlowUi.Cream;

        var track = UiObjects.Image(panel.Transform, "Bar", middle, new Vector2(0, -40), BarSize + new Vector2(12, 12), SpriteFactory.RoundedRect(24), Track);
        track.RaycastTarget = false;
        var fillImage = UiObjects.Image(track.Transform, "Fill", new Vector2(0, 0.5f), new Vector2(6, 0), BarSize, SpriteFactory.RoundedRect(17), FlowUi.Gold);
        fillImage.RaycastTarget = false;
        fill = fillImage.RectTransform;
        var shine = UiObjects.Image(fill.Transform, "Shine", new Vector2(0.5f, 1f), new Vector2(0, -5), new Vector2(BarSize.X - 24, 8), SpriteFactory.RoundedRect(4), new Vector4(1, 1, 1, 0.35f));
        shine.RaycastTarget = false;
        shine.RectTransform.AnchorMin = new Vector2(0, 1);
        shine.RectTransform.AnchorMax = new Vector2(1, 1);
        shine.RectTransform.SizeDelta = new Vector2(-20, 8);
        percent = UiObjects.Label(track.Transform, "Percent", "0%", middle, Vector2.Zero, new Vector2(200, 40), 24);
        percent.Color = Vector4.One;

        var gemImage = UiObjects.Image(track.Transform, "Gem", middle, new Vector2(-BarSize.X / 2, 52), new Vector2(56, 56), SpriteFactory.Gem(96), Vector4.One);
        gemImage.RaycastTarget = false;
        gem = gemImage.RectTransform;
        var tip = UiObjects.Label(panel.Transform, "Tip", "Dig, sell your gems, open new tiles", middle, new Vector2(0, -120), new Vector2(900, 44), 26);
        tip.Color = new Vector4(0.85f, 0.8f, 1f, 0.9f);
    }
}
