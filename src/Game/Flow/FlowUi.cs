/*
 * Assembles the UI object trees for the screens around a level in code and wires their buttons to
 * the screen components that act on them. A builder makes a panel on the given canvas, hangs one
 * stretched group under it, fills the group with images, labels and buttons, then switches the
 * group off and returns the panel's component. Nothing here shows a screen: the returned component
 * does that later by turning its direct children on. Order matters, as the passes that hide
 * children or block keys touch only what exists when they run, so they come after the content is
 * built.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Builds the screens around a level: tap to play, win, lose, pause, the level indicator.</summary>
internal static class FlowUi
{
    public static readonly Vector4 Green = UiColor.Hex("#35C759");
    public static readonly Vector4 Orange = UiColor.Hex("#FF9F1C");
    public static readonly Vector4 Red = UiColor.Hex("#FF4D6D");
    public static readonly Vector4 Gold = UiColor.Hex("#FFD23F");
    public static readonly Vector4 Cream = UiColor.Hex("#FFF8E7");
    public static readonly Vector4 Ink = UiColor.Hex("#2B2157");
    /// <summary>
    /// A see-through violet laid over the whole canvas behind the win, lose and pause cards, so the
    /// level still shows through at 45% cover.
    /// </summary>
    public static readonly Vector4 Dim = new(0.16f, 0.08f, 0.36f, 0.45f);

    /// <summary>
    /// Anchor for things placed from their parent's centre: offsets then count from there, with
    /// positive y upwards.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>A panel object that fills the canvas; its direct children are what the panel shows and hides.</summary>
    private static T Panel<T>(Canvas canvas, string name) where T : ScreenUI, new()
    {
        var rt = UiObjects.Stretched(canvas.Transform, name);
        return rt.SceneObject.AddComponent<T>();
    }

    private static RectTransform Content(Transform panel, string name) => UiObjects.Stretched(panel, name);

    /// <summary>
    /// Switches off the direct children only and leaves the panel object active, so its component
    /// keeps running and can turn them on again. A child added to the panel after this call would
    /// stay visible from the start.
    /// </summary>
    private static void Hidden(ScreenUI panel)
    {
        foreach (var child in panel.Transform.Children) child.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes a centred button that can also be pressed from the keyboard. The key list is split in
    /// two: Enter in it turns on submit, and Space, Enter and keypad Enter are then dropped from
    /// the literal keys. Retry's Space, Enter, KeypadEnter, R becomes submit plus R, while Quit's Q
    /// becomes Q without submit. Space or KeypadEnter passed without Enter would therefore do
    /// nothing.
    /// </summary>
    internal static Button KeyedButton(Transform parent, string name, string text, Vector2 offset, Vector2 size, Vector4 color, params Key[] keys)
    {
        var button = UiObjects.Button(parent, name, text, Middle, offset, size, color);
        var keysOn = button.SceneObject.AddComponent<KeyButton>();
        keysOn.button = button;
        // Space, Enter and the gamepad's A arrive as "Submit", which follows the player's tap key
        keysOn.submit = keys.Contains(Key.Enter);
        keysOn.keys = keys.Where(k => k is not (Key.Space or Key.Enter or Key.KeypadEnter)).ToArray();
        return button;
    }

    /// <summary>A cream card with a soft shadow in the middle of the screen.</summary>
    /// <summary>A stretched group under <paramref name="parent"/> that keeps a card of <paramref name="size"/> clear of the HUD.</summary>
    private static Transform UnderTheHud(Transform parent, Vector2 size)
    {
        var group = UiObjects.Stretched(parent, "Card Group");
        // The extra 40 units are what the card's shadow adds to its size, so the shadow counts in
        // the fit. The size given here must match the one given to the card.
        group.SceneObject.AddComponent<UnderHud>().extent = size + new Vector2(40, 40);
        return group.Transform;
    }

    /// <summary>
    /// Adds the shadow and the card as siblings and returns only the card's rectangle, so content
    /// placed in it is measured from the card and not from the larger shadow, which also takes no
    /// clicks.
    /// </summary>
    internal static RectTransform Card(Transform parent, Vector2 size)
    {
        UiObjects.Image(parent, "Shadow", Middle, new Vector2(0, -10), size + new Vector2(40, 40), SpriteFactory.SoftShadow(40, 24), new Vector4(0, 0, 0, 0.45f)).RaycastTarget = false;
        var card = UiObjects.Image(parent, "Card", Middle, Vector2.Zero, size, SpriteFactory.RoundedRect(40), Cream);
        return card.RectTransform;
    }

    /// <summary>
    /// Hangs from the top edge of its parent, so y is negative to move down into the card. The
    /// outline grows with the font: size 64 gives 5.12.
    /// </summary>
    internal static Label Title(Transform parent, string text, Vector4 color, float y, float size = 64)
    {
        var label = UiObjects.Label(parent, "Title", text, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(620, 90), size);
        label.Color = color;
        label.OutlineColor = Ink;
        label.OutlineWidth = size * 0.08f;
        return label;
    }

    public static TapToPlay TapToPlay(Canvas canvas)
    {
        var panel = Panel<TapToPlay>(canvas, "TapToPlay");
        // The chapter card finds the hint by the path "Tap Area/Hint" to hide it while it shows,
        // so renaming this group or the hint would leave both showing at once.
        var area = Content(panel.Transform, "Tap Area");
        var image = area.SceneObject.AddComponent<Image>();
        // All but invisible, yet it spans the canvas and serves as the button's graphic, so the
        // level stays in view while the whole area can be tapped.
        image.Color = new Vector4(1, 1, 1, 0.001f);
        var button = area.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.HighlightedColor = Vector4.One;
        button.PressedColor = Vector4.One;
        button.OnClick.AddListener(panel.HandleTap);
        var keys = area.SceneObject.AddComponent<KeyButton>();
        keys.button = button;
        keys.submit = true;
        SettingsEntry.AddToCorner(area.Transform);

        var hint = UiObjects.Element(area.Transform, "Hint", new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(700, 200));
        hint.SceneObject.AddComponent<Pulse>();
        UiObjects.Image(hint.Transform, "Glow", Middle, new Vector2(0, 10), new Vector2(560, 120), SpriteFactory.SoftShadow(60, 30), new Vector4(0.2f, 0.1f, 0.5f, 0.35f)).RaycastTarget = false;
        var tap = UiObjects.Label(hint.Transform, "Text", "TAP TO PLAY", Middle, new Vector2(0, 20), new Vector2(700, 100), 76);
        tap.OutlineColor = Ink;
        tap.OutlineWidth = 7;
        var sub = UiObjects.Label(hint.Transform, "Keys", "click, touch, Space, Enter or A", Middle, new Vector2(0, -48), new Vector2(700, 44), 28);
        sub.Color = Gold;
        sub.OutlineColor = Ink;
        sub.SceneObject.AddComponent<TapKeysLabel>().label = sub;
        Hidden(panel);
        return panel;
    }

    public static WinScreen Win(Canvas canvas)
    {
        var panel = Panel<WinScreen>(canvas, "WinScreen");
        var dim = Content(panel.Transform, "Dim");
        dim.SceneObject.AddComponent<Image>().Color = Dim;
        var card = Card(UnderTheHud(dim.Transform, new Vector2(620, 450)), new Vector2(620, 450));
        Title(card.Transform, "LEVEL COMPLETE!", Gold, -62, 58);
        // Runs over -1, 0, 1 to place Star 1 to Star 3 at x -130, 0 and 130. The middle one is 130
        // wide and raised to y 10, the outer ones are 100 wide at y -5 and turned 12 degrees in
        // opposite directions.
        for (var i = -1; i <= 1; i++)
        {
            var big = i == 0;
            // The gold is drawn into the sprite itself, so the image's own colour stays white to
            // leave it unchanged.
            var star = UiObjects.Image(card.Transform, $"Star {i + 2}", Middle, new Vector2(i * 130, big ? 10 : -5), new Vector2(big ? 130 : 100, big ? 130 : 100), SpriteFactory.Star(128, Gold), Vector4.One);
            star.RaycastTarget = false;
            star.Transform.LocalEulerAngles = new Vector3(0, 0, -i * 12);
        }
        var next = KeyedButton(card.Transform, "Next", "NEXT", new Vector2(0, -145), new Vector2(300, 92), Green, Key.Space, Key.Enter, Key.KeypadEnter);
        next.SceneObject.AddComponent<Pulse>().amount = 0.04f;
        next.OnClick.AddListener(panel.LoadNextLevel);
        Hidden(panel);
        return panel;
    }

    public static LoseScreen Lose(Canvas canvas)
    {
        var panel = Panel<LoseScreen>(canvas, "LoseScreen");
        var dim = Content(panel.Transform, "Dim");
        dim.SceneObject.AddComponent<Image>().Color = Dim;
        var card = Card(UnderTheHud(dim.Transform, new Vector2(600, 420)), new Vector2(600, 420));
        Title(card.Transform, "OH NO!", Red, -60, 70);
        var text = UiObjects.Label(card.Transform, "Text", "The level got the better of you.", Middle, new Vector2(0, 0), new Vector2(520, 60), 30);
        text.Color = Ink;
        text.OutlineWidth = 0;
        text.ShadowOffset = Vector2.Zero;
        // R joins the submit keys here, so the player can retry with either.
        var retry = KeyedButton(card.Transform, "Retry", "RETRY", new Vector2(0, -115), new Vector2(300, 92), Orange, Key.Space, Key.Enter, Key.KeypadEnter, Key.R);
        retry.OnClick.AddListener(panel.ResetLevel);
        Hidden(panel);
        return panel;
    }

    public static LevelIndicator LevelIndicator(Canvas canvas)
    {
        var panel = Panel<LevelIndicator>(canvas, "LevelIndicator");
        var content = Content(panel.Transform, "Content");
        var pill = UiObjects.Image(content.Transform, "Pill", new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(220, 60), SpriteFactory.RoundedRect(30), new Vector4(0.17f, 0.13f, 0.34f, 0.8f));
        pill.RaycastTarget = false;
        var text = UiObjects.Label(pill.Transform, "Text", "Level", Middle, Vector2.Zero, new Vector2(200, 52), 36);
        text.Color = Vector4.One;
        // Hands the label to the panel, which needs it to write the level's text.
        panel.textLevel = text;
        Hidden(panel);
        return panel;
    }

    /// <summary>While the pause menu shows, the keys of the other screens wait.</summary>
    public static void KeysWaitFor(ScreenUI panel, PauseMenu pause)
    {
        // Inactive objects must be included, since a built panel has its children switched off and
        // its buttons would be missed. Call this once the panel is complete; a key button holds
        // one blocker, so a later call replaces the earlier one.
        foreach (var keys in panel.GetComponentsInChildren<KeyButton>(includeInactive: true)) keys.blockedBy = pause;
    }

    public const string PauseButtonName = "Pause Button";

    /// <summary>The pause card's Extras button, between its lessons and quit rows, and the list it opens (a modal screen: while it shows, the card's keys and Esc wait).</summary>
    private static void AddExtras(Canvas canvas, PauseMenu panel, Transform dim, RectTransform card)
    {
        // The list gets a canvas of its own in the same scene, with its own sort order, so the
        // given canvas must already belong to a scene.
        var extras = Extras.ExtrasMenu.Build(UiObjects.Canvas(canvas.Scene!, "Extras List Canvas", Extras.ExtrasMenu.SortOrder));
        Extras.ExtrasMenu.AddButton(card.Transform, extras, new Vector2(0, -128), new Vector2(340, 80), dim);
        foreach (var keys in card.GetComponentsInChildren<KeyButton>(includeInactive: true)) keys.blockedBy = extras;
    }

    /// <summary>The pause card on <paramref name="canvas"/>, and its corner button on <paramref name="buttonCanvas"/> (the HUD's) when given.</summary>
    public static PauseMenu Pause(Canvas canvas, PauseGameController controller, Canvas? buttonCanvas = null)
    {
        var panel = Panel<PauseMenu>(canvas, "PauseMenu");
        panel.controller = controller;
        var dim = Content(panel.Transform, "Dim");
        dim.SceneObject.AddComponent<Image>().Color = Dim;
        // the card (with its shadow) shrinks when a large UI size or a small window leaves no room for it
        var group = UiObjects.Stretched(dim.Transform, "Card Group");
        // The rows sit at y 90, -18, -128 and -238, about 110 apart, with 80 to 88 units of height
        // each; another row needs a taller card or new offsets.
        var cardSize = new Vector2(520, 650);
        // Only this group is scaled, so the dim behind it still covers the canvas. The extent is
        // 560 by 690: a canvas 552 units high gives a scale of 0.8, and one with room for both
        // sides leaves it at 1.
        group.SceneObject.AddComponent<FitInCanvas>().extent = cardSize + new Vector2(40, 40);
        var card = Card(group.Transform, cardSize);
        Title(card.Transform, "PAUSED", UiColor.Hex("#8C6CFF"), -66, 66);
        var resume = KeyedButton(card.Transform, "Resume", "RESUME", new Vector2(0, 90), new Vector2(340, 88), Green, Key.Space, Key.Enter, Key.KeypadEnter);
        resume.OnClick.AddListener(panel.Resume);
        var replay = KeyedButton(card.Transform, "Replay Lessons", "Replay the lessons", new Vector2(0, -18), new Vector2(340, 80), UiColor.Hex("#34A6F4"), Key.L);
        replay.OnClick.AddListener(panel.ReplayLessons);
        if (replay.GetComponentInChildren<Label>() is { } words) words.FontSize = 30;
        var quit = KeyedButton(card.Transform, "Quit", "QUIT (Q)", new Vector2(0, -238), new Vector2(340, 88), Red, Key.Q);
        quit.OnClick.AddListener(panel.QuitGame);
        SettingsEntry.AddToPause(card, panel);
        // Comes after the other buttons are in the card, because it makes the key buttons found
        // there wait for the Extras list.
        AddExtras(canvas, panel, dim.Transform, card);
        Hidden(panel);

        // a pause button in the corner for the mouse and touch
        var corner = UiObjects.Button((buttonCanvas ?? canvas).Transform, PauseButtonName, "II", new Vector2(1, 1), new Vector2(-24, -24), new Vector2(80, 80), new Vector4(0.17f, 0.13f, 0.34f, 0.8f));
        // The corner button hangs from the canvas and not from the panel, so hiding the pause card
        // leaves it on screen to open the card again.
        corner.OnClick.AddListener(panel.Pause);
        return panel;
    }
}
