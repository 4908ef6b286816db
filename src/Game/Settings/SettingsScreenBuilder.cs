/*
 * Builds the object tree of the settings screen in code and hands its parts to a SettingsScreen
 * component. Build makes the canvas, the dimmed root, the card, the tab bar and the Back button,
 * and calls one method per page and one for the confirmation card. Those methods store their
 * controls in the screen's fields and connect clicks and slider changes to its public methods; no
 * setting is read or changed here. Rows share one layout: captions start 50 units from the left
 * edge and controls end 50 units from the right, at heights counted from FirstRow. Texts that
 * depend on settings stay empty until the screen's Refresh fills them.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Builds the settings screen on its own canvas, over the game's screens: a card with four pages and a confirmation card.</summary>
internal static class SettingsScreenBuilder
{
    /// <summary>Over the HUD and the game's panels, under the developer tools.</summary>
    public const int SortOrder = UiLayers.Settings;

    /// <summary>
    /// Serves both as an anchor and as a pivot; at 0.5 on both axes it is the centre.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f);
    private static readonly Vector2 CardSize = new(760, 680);
    private static readonly Vector4 Purple = UiColor.Hex("#8C6CFF");
    private static readonly Vector4 Control = UiColor.Hex("#5A43C9");
    /// <summary>
    /// Vertical offsets from the top of the page: row n is centred at FirstRow - n * RowStep, so
    /// row 3 is at -215 - 174 = -389. Controls 52 high with a step of 58 leave 6 units between
    /// rows.
    /// </summary>
    private const float FirstRow = -215;
    private const float RowStep = 58;

    /// <summary>
    /// Makes a new screen on every call. SettingsScreen.Of looks for an existing one first, so
    /// callers go through it to avoid a second canvas.
    /// </summary>
    public static SettingsScreen Build(Scene scene)
    {
        var canvas = UiObjects.Canvas(scene, "Settings Canvas", SortOrder);
        canvas.SceneObject.MarkDontDestroyOnLoad();
        // The component goes on the canvas object and not on the root, so it stays on an active
        // object while the root is hidden.
        var screen = canvas.SceneObject.AddComponent<SettingsScreen>();

        var root = UiObjects.Stretched(canvas.Transform, "Settings");
        root.SceneObject.AddComponent<Image>().Color = FlowUi.Dim;
        screen.root = root.SceneObject;
        // Made before the card so that it lies behind it: 40 units larger on each axis and moved
        // down by 10. It takes no pointer hits, as it is only decoration.
        UiObjects.Image(root.Transform, "Shadow", Middle, new Vector2(0, -10), CardSize + new Vector2(40, 40), SpriteFactory.SoftShadow(40, 24), new Vector4(0, 0, 0, 0.45f)).RaycastTarget = false;
        var card = UiObjects.Image(root.Transform, "Card", Middle, Vector2.Zero, CardSize, SpriteFactory.RoundedRect(40), FlowUi.Cream).RectTransform;
        screen.card = card;
        var title = UiObjects.Label(card.Transform, "Title", "SETTINGS", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(600, 70), 54);
        title.Color = Purple;
        title.OutlineColor = FlowUi.Ink;
        title.OutlineWidth = 4;

        var nav = card.SceneObject.AddComponent<MenuNavigator>();
        // The navigator asks this instead of being switched on and off, so it follows the root's
        // state. Its cancel action is the same Close that the Back button calls.
        nav.isActive = () => screen.IsOpen;
        nav.cancel = screen.Close;
        screen.navigator = nav;

        // the tab bar
        var bar = UiObjects.Element(card.Transform, "Tabs", new Vector2(0.5f, 1), new Vector2(0, -122), new Vector2(700, 56));
        screen.tabs = new Button[SettingsScreen.TabNames.Length];
        // With four tabs each slot is 175 wide; a tab starts 4 units into its slot and is 167
        // wide, which leaves 8 units between neighbours.
        var tabWidth = 700f / screen.tabs.Length;
        for (var i = 0; i < screen.tabs.Length; i++)
        {
            // A for loop has one variable for all its passes. Without this copy, every click would
            // pass the final value of i, one past the last tab.
            var index = i;
            var tab = UiObjects.Button(bar.Transform, "Tab " + SettingsScreen.TabNames[i], SettingsScreen.TabNames[i], new Vector2(0, 0.5f),
                new Vector2(i * tabWidth + 4, 0), new Vector2(tabWidth - 8, 52), Purple);
            tab.OnClick.AddListener(() => screen.SelectTab(index));
            screen.tabs[i] = tab;
        }

        // Must keep the order of TabNames and of the switch in SettingsScreen.Items, since
        // SelectTab uses one index for all of them.
        screen.pages = [SoundPage(card, screen), DisplayPage(card, screen), KeysPage(card, screen), GamePage(card, screen)];

        screen.back = UiObjects.Button(card.Transform, "Back", "BACK", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(260, 66), FlowUi.Orange);
        screen.back.OnClick.AddListener(screen.Close);

        // Added to the root after the card, so it covers the card, and hiding the root hides it
        // too.
        Confirmation(root, screen);
        // Hidden only once everything is in place; Show turns it on.
        root.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// A page stretches over the whole card, so offsets within it are offsets from the card's
    /// edges. The pages lie on top of one another and SelectTab leaves one active.
    /// </summary>
    private static RectTransform Page(RectTransform card, string name) => UiObjects.Stretched(card.Transform, name);

    /// <summary>A row's caption on the left of the card.</summary>
    private static void Caption(RectTransform page, string text, int row)
    {
        var label = UiObjects.Label(page.Transform, text, text, new Vector2(0, 1), new Vector2(50, FirstRow - row * RowStep), new Vector2(300, 52), 30);
        // With the pivot at the middle of the left edge, the text starts at x = 50 and is centred
        // on the row, in line with the control.
        label.RectTransform.Pivot = new Vector2(0, 0.5f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = FlowUi.Ink;
        label.OutlineWidth = 0;
        label.ShadowOffset = Vector2.Zero;
    }

    /// <summary>A control's place on the right of the card, centred on the row.</summary>
    private static Vector2 Right(int row, float width) => new(-50 - width / 2, FirstRow - row * RowStep);

    /// <summary>
    /// The button is made without text, since Refresh writes ON, OFF or a key name into its label.
    /// </summary>
    private static Button RowButton(RectTransform page, string name, int row, float width, Action click, Vector4? color = null)
    {
        var button = UiObjects.Button(page.Transform, name, "", new Vector2(1, 1), Right(row, width), new Vector2(width, 52), color ?? Control);
        button.RectTransform.Pivot = Middle;
        button.OnClick.AddListener(click);
        return button;
    }

    /// <summary>A "&lt;  value  &gt;" choice: a click on its left half steps back, on its right half forward.</summary>
    private static ChoiceButton ChoiceRow(RectTransform page, string name, int row, Action<int> step)
    {
        const float width = 340;
        var button = UiObjects.Button<ChoiceButton>(page.Transform, name, "", new Vector2(1, 1), Right(row, width), new Vector2(width, 52), Control);
        button.RectTransform.Pivot = Middle;
        // Direction is read at the moment of the click, when it tells which half was hit. The
        // keyboard does not pass here: its menu items call the step method with a direction of
        // their own.
        button.OnClick.AddListener(() => step(button.Direction));
        return button;
    }

    private static (Slider, Label) VolumeRow(RectTransform page, string caption, int row, Action<float> changed)
    {
        Caption(page, caption, row);
        // The slider is moved 60 units left of where a control of 340 would be centred, which
        // makes room for the value: it spans -420 to -140 from the right edge, and the value's
        // text ends at -50.
        var slider = UiObjects.Slider(page.Transform, caption + " Slider", new Vector2(1, 1), Right(row, 340) + new Vector2(-60, 0), new Vector2(280, 26), Purple);
        slider.RectTransform.Pivot = Middle;
        // The range has to match the stored volumes, which SetVolume clamps to 0 to 1 and Refresh
        // writes straight into the slider.
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.OnValueChanged.AddListener(changed);
        var value = UiObjects.Label(page.Transform, caption + " Value", "", new Vector2(1, 1), Right(row, 100), new Vector2(100, 52), 26);
        value.Color = FlowUi.Ink;
        value.OutlineWidth = 0;
        value.ShadowOffset = Vector2.Zero;
        value.Alignment = TextAnchor.MiddleRight;
        value.RectTransform.Pivot = Middle;
        return (slider, value);
    }

    private static SceneObject SoundPage(RectTransform card, SettingsScreen screen)
    {
        var page = Page(card, "Sound");
        (screen.master, screen.masterValue) = VolumeRow(page, "Master volume", 0, v => screen.SetVolume(null, v));
        (screen.musicVolume, screen.musicValue) = VolumeRow(page, "Music", 1, v => screen.SetVolume(AudioGroup.Music, v));
        (screen.effects, screen.effectsValue) = VolumeRow(page, "Effects", 2, v => screen.SetVolume(AudioGroup.Effects, v));
        Caption(page, "Mute", 3);
        screen.mute = RowButton(page, "Mute", 3, 200, screen.ToggleMute);
        return page.SceneObject;
    }

    private static SceneObject DisplayPage(RectTransform card, SettingsScreen screen)
    {
        var page = Page(card, "Display");
        Caption(page, "Fullscreen", 0);
        screen.fullScreen = RowButton(page, "Fullscreen", 0, 200, screen.ToggleFullScreen);
        Caption(page, "Vsync", 1);
        screen.vsync = RowButton(page, "Vsync", 1, 200, screen.ToggleVSync);
        Caption(page, "Frame cap", 2);
        screen.frameCap = ChoiceRow(page, "Frame cap", 2, screen.StepFrameCap);
        Caption(page, "UI size", 3);
        screen.uiScale = ChoiceRow(page, "UI size", 3, screen.StepUiScale);
        var hint = Hint(page, "Left and right change a choice; F11 also toggles fullscreen", 4);
        hint.FontSize = 22;
        return page.SceneObject;
    }

    private static SceneObject KeysPage(RectTransform card, SettingsScreen screen)
    {
        var page = Page(card, "Keys");
        var row = 0;
        // Here action is a new variable on each pass, so the click handler can capture it
        // directly. Rows follow the order of Defaults, as the focus stops do.
        foreach (var (action, _) in KeyBindings.Defaults)
        {
            Caption(page, ActionNames.Of(action), row);
            var b = RowButton(page, ActionNames.Of(action) + " Key", row, 300, () => screen.BeginRebind(action));
            screen.keyButtons[action] = b;
            row++;
        }
        // After the loop row is one past the last action, so the message sits below the keys
        // however many there are.
        screen.keysMessage = Hint(page, "", row);
        return page.SceneObject;
    }

    private static SceneObject GamePage(RectTransform card, SettingsScreen screen)
    {
        var page = Page(card, "Game");
        screen.replayLessons = UiObjects.Button(page.Transform, "Replay the lessons", "Replay the lessons", new Vector2(0.5f, 1), new Vector2(0, FirstRow - 20), new Vector2(460, 74), FlowUi.Green);
        screen.replayLessons.OnClick.AddListener(screen.ReplayLessons);
        screen.resetProgress = UiObjects.Button(page.Transform, "Reset progress", "Reset progress", new Vector2(0.5f, 1), new Vector2(0, FirstRow - 120), new Vector2(460, 74), FlowUi.Red);
        screen.resetProgress.OnClick.AddListener(screen.AskResetProgress);
        // Empty until ReplayLessons has something to say. Row 4 puts it at -215 - 232 + 18 = -429,
        // lower than the two buttons at -235 and -335.
        screen.gameMessage = Hint(page, "", 4);
        return page.SceneObject;
    }

    private static Label Hint(RectTransform page, string text, int row)
    {
        // The 18 units lift the text above its row's centre line, closer to the controls it
        // belongs to.
        var label = UiObjects.Label(page.Transform, "Message", text, new Vector2(0.5f, 1), new Vector2(0, FirstRow - row * RowStep + 18), new Vector2(680, 44), 24);
        label.Color = UiColor.Hex("#5A4A8F");
        label.OutlineWidth = 0;
        label.ShadowOffset = Vector2.Zero;
        return label;
    }

    private static void Confirmation(RectTransform root, SettingsScreen screen)
    {
        // Stretched over the root with its own tinted image, so the settings card is dimmed behind
        // the question.
        var confirm = UiObjects.Stretched(root.Transform, "Confirm Reset");
        confirm.SceneObject.AddComponent<Image>().Color = new Vector4(0.1f, 0.04f, 0.2f, 0.6f);
        var card = UiObjects.Image(confirm.Transform, "Card", Middle, Vector2.Zero, new Vector2(600, 360), SpriteFactory.RoundedRect(40), FlowUi.Cream).RectTransform;
        var title = UiObjects.Label(card.Transform, "Title", "RESET PROGRESS?", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(560, 70), 46);
        title.Color = FlowUi.Red;
        title.OutlineColor = FlowUi.Ink;
        title.OutlineWidth = 4;
        var text = UiObjects.Label(card.Transform, "Text", "Your levels, coins, gems, tiles and lessons are deleted. Your settings stay.", Middle, new Vector2(0, 10), new Vector2(520, 90), 26);
        text.Color = FlowUi.Ink;
        text.OutlineWidth = 0;
        text.ShadowOffset = Vector2.Zero;
        // Offsets of 135 to either side with widths of 240 leave 30 units between the two buttons.
        screen.confirmCancel = UiObjects.Button(card.Transform, "Cancel", "CANCEL", new Vector2(0.5f, 0), new Vector2(-135, 60), new Vector2(240, 74), FlowUi.Green);
        screen.confirmCancel.OnClick.AddListener(screen.CloseConfirm);
        screen.confirmReset = UiObjects.Button(card.Transform, "Reset", "RESET", new Vector2(0.5f, 0), new Vector2(135, 60), new Vector2(240, 74), FlowUi.Red);
        screen.confirmReset.OnClick.AddListener(screen.ConfirmResetProgress);
        var nav = card.SceneObject.AddComponent<MenuNavigator>();
        // Follows the confirmation card's own state, and cancelling closes this card alone; the
        // settings screen stays open.
        nav.isActive = () => screen.IsConfirming;
        nav.cancel = screen.CloseConfirm;
        // The two buttons stand side by side, so left and right move between them.
        nav.leftRightMove = true;
        screen.confirmNavigator = nav;
        screen.confirmRoot = confirm.SceneObject;
        // Starts hidden, so IsConfirming is false until AskResetProgress shows it.
        confirm.SceneObject.SetActive(false);
    }
}
