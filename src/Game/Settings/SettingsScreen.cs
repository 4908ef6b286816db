using System.Globalization;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// The settings screen, open over the pause card or the tap-to-play screen: sound (master, music and effects
/// volumes, mute), display (fullscreen, vsync, frame cap, UI size), keys (move, pause and tap, rebound by pressing
/// a key) and game ("Replay the lessons", "Reset progress" behind a confirmation card). Each change is saved and
/// applied at once. Mouse, keyboard (arrows, Enter, Esc) and gamepad (d-pad, A, B) all work it.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>
    /// The order is shared by the tab buttons, the pages array and the switch in Items: an index
    /// means the same page in all three.
    /// </summary>
    public static readonly string[] TabNames = ["SOUND", "DISPLAY", "KEYS", "GAME"];
    /// <summary>
    /// Kept in rising order, because StepUiScale moves by index and takes the next entry as the
    /// next larger size.
    /// </summary>
    public static readonly float[] UiScales = [0.75f, 0.85f, 1f, 1.1f, 1.25f, 1.5f];

    /// <summary>The dimmed root that shows and hides; the card inside it, scaled down when the screen is small.</summary>
    public SceneObject? root;
    public RectTransform? card;
    public MenuNavigator? navigator;
    public Button[] tabs = [];
    public SceneObject[] pages = [];
    public Button? back;

    public Slider? master;
    public Slider? musicVolume;
    public Slider? effects;
    public Label? masterValue;
    public Label? musicValue;
    public Label? effectsValue;
    public Button? mute;
    public Button? fullScreen;
    public Button? vsync;
    public Button? frameCap;
    public Button? uiScale;
    /// <summary>
    /// Action name to the button that shows its key. KeysPage fills it, and Refresh and Items look
    /// buttons up by the same names.
    /// </summary>
    public readonly Dictionary<string, Button> keyButtons = new(StringComparer.Ordinal);
    public Label? keysMessage;
    public Button? replayLessons;
    public Button? resetProgress;
    public Label? gameMessage;

    public SceneObject? confirmRoot;
    public MenuNavigator? confirmNavigator;
    public Button? confirmCancel;
    public Button? confirmReset;

    private int tab;
    private string? capturing;
    /// <summary>
    /// The frame in which BeginRebind ran; Capture ignores input during that frame.
    /// </summary>
    private int captureFrame;
    /// <summary>
    /// True while Refresh writes to the sliders, so that SetVolume ignores a change coming from
    /// there.
    /// </summary>
    private bool refreshing;

    public bool IsOpen => root != null && root.ActiveSelf;
    public bool IsConfirming => confirmRoot != null && confirmRoot.ActiveSelf;
    public int Tab => tab;

    /// <summary>The action whose key is being captured, or null.</summary>
    public string? Capturing => capturing;

    /// <summary>
    /// The property shares its name with the type; Settings.Of on the right is the static method of
    /// the type.
    /// </summary>
    private Settings Settings => Settings.Of(Runtime);

    /// <summary>The runtime's settings screen, built the first time (it survives scene loads).</summary>
    public static SettingsScreen Of(EngineRuntime runtime) =>
        runtime.Scenes.FindObjectOfType<SettingsScreen>(includeInactive: true) ?? SettingsScreenBuilder.Build(runtime.Scenes.Persistent);

    /// <summary>Opens the runtime's settings screen on its first page.</summary>
    public static SettingsScreen Open(EngineRuntime runtime)
    {
        var screen = Of(runtime);
        screen.Show();
        return screen;
    }

    /// <summary>
    /// Resets what the last visit left behind: the confirmation card is hidden, a capture is
    /// forgotten and the first page is selected. Refresh runs last so the controls show the current
    /// values, which may have changed while the screen was hidden.
    /// </summary>
    public void Show()
    {
        if (root == null) return;
        root.SetActive(true);
        confirmRoot?.SetActive(false);
        ModalScreens.Of(Runtime).Push(root);
        capturing = null;
        SelectTab(0);
        Refresh();
    }

    public void Close()
    {
        // A second call does nothing, so the root is popped once per closing.
        if (root == null || !root.ActiveSelf) return;
        // The confirmation card was pushed after the root, so it has to be popped first.
        if (IsConfirming) CloseConfirm();
        capturing = null;
        root.SetActive(false);
        ModalScreens.Of(Runtime).Pop(root);
    }

    public void SelectTab(int index)
    {
        // An index out of range lands on the nearest page: 7 becomes 3 with four pages. At least
        // one page must exist, since Math.Clamp throws when its upper bound is below its lower
        // one.
        tab = Math.Clamp(index, 0, pages.Length - 1);
        for (var i = 0; i < pages.Length; i++) pages[i].SetActive(i == tab);
        for (var i = 0; i < tabs.Length; i++)
            tabs[i].NormalColor = i == tab ? System.Numerics.Vector4.One : OtherTab;
        // The focus stops depend on the page, so they are rebuilt after tab has been set. Focus
        // then goes to the first stop, the tab bar, which lets left and right carry on through the
        // tabs.
        navigator?.SetItems(Items());
        if (navigator?.Items.Count > 0) navigator.Focus(navigator.Items[0]);
        // Messages from an earlier rebind or replay attempt are replaced whenever a page is
        // selected.
        if (keysMessage != null) keysMessage.Text = "Select an action and press its new key";
        if (gameMessage != null) gameMessage.Text = "";
    }

    /// <summary>The tint of the tabs not showing.</summary>
    private static readonly System.Numerics.Vector4 OtherTab = UiColor.Hex("#B8B0E0");

    /// <summary>The focus stops of the page showing: the tab bar, the page's controls, then Back.</summary>
    private IEnumerable<MenuItem> Items()
    {
        // The whole tab bar is one stop, reached as the parent of the current tab's button. It has
        // no press action, and stepping wraps: with four tabs, -1 from tab 0 gives (0 - 1 + 4) % 4
        // = 3.
        if (tabs.Length > 0) yield return new MenuItem(tabs[tab].RectTransform.ParentRect!, null, d => SelectTab((tab + d + tabs.Length) % tabs.Length));
        switch (tab)
        {
            case 0:
                if (master != null) yield return SliderItem(master);
                if (musicVolume != null) yield return SliderItem(musicVolume);
                if (effects != null) yield return SliderItem(effects);
                if (mute != null) yield return Toggle(mute, ToggleMute);
                break;
            case 1:
                if (fullScreen != null) yield return Toggle(fullScreen, ToggleFullScreen);
                if (vsync != null) yield return Toggle(vsync, ToggleVSync);
                // Pressing steps forward like a click on the right half; left and right pass their
                // own direction.
                if (frameCap != null) yield return new MenuItem(frameCap.RectTransform, () => StepFrameCap(1), StepFrameCap);
                if (uiScale != null) yield return new MenuItem(uiScale.RectTransform, () => StepUiScale(1), StepUiScale);
                break;
            case 2:
                // Walks Defaults rather than the dictionary, so the focus order matches the rows
                // that KeysPage lays out from the same list.
                foreach (var (action, _) in KeyBindings.Defaults)
                    if (keyButtons.TryGetValue(action, out var b)) yield return MenuItem.For(b);
                break;
            case 3:
                if (replayLessons != null) yield return MenuItem.For(replayLessons);
                if (resetProgress != null) yield return MenuItem.For(resetProgress);
                break;
        }
        if (back != null) yield return MenuItem.For(back);
    }

    /// <summary>
    /// Steps by 0.05 and snaps to a multiple of 0.05, so a value dragged to 0.52 goes to 0.55: 0.57
    /// * 20 = 11.4, rounded to 11, divided by 20.
    /// </summary>
    private static MenuItem SliderItem(Slider slider) =>
        new(slider.RectTransform, null, d => slider.Value = MathF.Round((slider.Value + d * 0.05f) * 20f) / 20f);

    /// <summary>
    /// Pressing goes through the button and its click listeners, while left and right call the
    /// toggle directly; either direction flips the value.
    /// </summary>
    private static MenuItem Toggle(Button button, Action toggle) => new(button.RectTransform, button.Press, _ => toggle());

    protected override void Update()
    {
        // This component sits on the canvas object, above the root that is hidden, so being closed
        // does not by itself deactivate it.
        if (!IsOpen) return;
        FitCard();
        if (capturing != null)
        {
            Capture();
            return;
        }
    }

    /// <summary>Keeps the card inside the canvas however large the UI is set.</summary>
    private void FitCard()
    {
        if (card == null || root == null) return;
        var canvas = root.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        // Leaves 24 units in total on each axis. For a canvas of 800 by 600 the room is 776 by
        // 576, and a card of 760 by 680 gets the smaller ratio, 576 / 680 = 0.85. The cap of 1
        // keeps a large canvas from enlarging the card.
        var room = canvas.Size - new System.Numerics.Vector2(24, 24);
        var size = card.SizeDelta;
        var fit = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        var scale = new System.Numerics.Vector3(fit, fit, 1);
        if (card.Transform.LocalScale != scale) card.Transform.LocalScale = scale;
    }

    // ---- sound

    public void SetVolume(AudioGroup? group, float value)
    {
        // Refresh moves the sliders to match the settings; that must not count as the player
        // changing them.
        if (refreshing) return;
        value = MathUtil.Clamp01(value);
        Settings.Change(s =>
        {
            // A null group means the master volume, and a group other than Music is stored as
            // effects.
            if (group == null) s.MasterVolume = value;
            else if (group == AudioGroup.Music) s.MusicVolume = value;
            else s.EffectsVolume = value;
        });
        Refresh();
    }

    public void ToggleMute()
    {
        Settings.Change(s => s.Muted = !s.Muted);
        Refresh();
    }

    // ---- display

    public void ToggleFullScreen()
    {
        // Flips what the window really shows rather than the saved value, since F11 can change the
        // window too.
        Settings.Change(s => s.FullScreen = !Runtime.Application.Window.FullScreen);
        Refresh();
    }

    public void ToggleVSync()
    {
        Settings.Change(s => s.VSync = !s.VSync);
        Refresh();
    }

    public void StepFrameCap(int direction)
    {
        var caps = GameSettings.FrameCaps;
        var i = Array.IndexOf(caps, Settings.Current.FrameCap);
        // A cap that is not in the list counts as index 1 before the step. The list wraps: with
        // four caps, forward from index 3 gives (3 + 1 + 4) % 4 = 0. Only the sign of the
        // direction counts.
        i = ((i < 0 ? 1 : i) + Math.Sign(direction) + caps.Length) % caps.Length;
        Settings.Change(s => s.FrameCap = caps[i]);
        Refresh();
    }

    public void StepUiScale(int direction)
    {
        // Compared with a tolerance because the sizes are floats. A size not in the list counts as
        // index 2, which is 1, so 0.9 steps forward to 1.1. Unlike the frame cap, this choice
        // stops at both ends.
        var i = Array.FindIndex(UiScales, v => MathF.Abs(v - Settings.Current.UiScale) < 0.001f);
        if (i < 0) i = 2;
        i = Math.Clamp(i + Math.Sign(direction), 0, UiScales.Length - 1);
        Settings.Change(s => s.UiScale = UiScales[i]);
        Refresh();
    }

    // ---- keys

    public void BeginRebind(string action)
    {
        capturing = action;
        captureFrame = Time.FrameCount;
        // Arrows and Enter may be the key being chosen, so the navigator must not act on them
        // until EndCapture releases it.
        if (navigator != null) navigator.Suspended = true;
        if (keysMessage != null) keysMessage.Text = $"Press a key for {ActionNames.Of(action)}  (Esc cancels)";
        Refresh();
    }

    private void Capture()
    {
        // the Enter or click that began the capture is not the new key
        if (capturing == null || Time.FrameCount == captureFrame) return;
        // Tested before the other keys, so Escape cancels and never reaches TryRebind from here.
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.B))
        {
            EndCapture("Nothing changed");
            return;
        }
        // Only the first key reported is used: TryRebind ends the capture, so a second key in the
        // same frame has nothing to bind.
        foreach (var key in Input.KeysPressedThisFrame())
        {
            TryRebind(capturing, key);
            return;
        }
    }

    /// <summary>Binds the action to the key, or says why not; the capture ends either way.</summary>
    public bool TryRebind(string action, Key key)
    {
        // The rules are tried on a scratch copy holding the current bindings, so a refused key
        // leaves the settings untouched. A refusal carries its reason, which becomes the message.
        var probe = new KeyBindings();
        probe.TrySetAll(Settings.Current.Bindings, out _);
        if (!probe.TryBind(action, key, out var refusal))
        {
            EndCapture(Capitalised(refusal!));
            return false;
        }
        // Changed before EndCapture, whose Refresh then puts the new key on the button.
        Settings.Change(s => s.Bindings[action] = key);
        EndCapture($"{ActionNames.Of(action)} is now {KeyNames.Of(key)}");
        return true;
    }

    private void EndCapture(string message)
    {
        // Cleared before Refresh, or the button would go on showing "PRESS A KEY...".
        capturing = null;
        if (navigator != null) navigator.Suspended = false;
        if (keysMessage != null) keysMessage.Text = message;
        Refresh();
    }

    private static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    // ---- game

    public void ReplayLessons()
    {
        // The action is null where no replay is offered, and then a message is shown instead.
        // Otherwise the screen closes first, so the lessons do not start behind it.
        if (Settings.ReplayLessons is { } replay)
        {
            Close();
            replay();
        }
        else if (gameMessage != null) gameMessage.Text = "The lessons cannot be replayed here";
    }

    public void AskResetProgress()
    {
        if (confirmRoot == null) return;
        confirmRoot.SetActive(true);
        ModalScreens.Of(Runtime).Push(confirmRoot);
        if (confirmNavigator != null && confirmCancel != null && confirmReset != null)
        {
            // Cancel comes first and takes the focus, so an Enter pressed by habit does not delete
            // the progress.
            confirmNavigator.SetItems([MenuItem.For(confirmCancel), MenuItem.For(confirmReset)]);
            confirmNavigator.Focus(confirmNavigator.Items[0]);
        }
    }

    public void CloseConfirm()
    {
        if (confirmRoot == null || !confirmRoot.ActiveSelf) return;
        confirmRoot.SetActive(false);
        ModalScreens.Of(Runtime).Pop(confirmRoot);
    }

    /// <summary>Deletes the saved game (the settings stay) and starts the game again from its first level.</summary>
    public void ConfirmResetProgress()
    {
        CloseConfirm();
        Close();
        Settings.ResetProgress();
        // the level manager and the other survivors hold the old progress: they go, and the game scene builds them anew;
        // survivors made in the level being played (a level started on its own brings its level manager) are marked
        // to survive but still in that level's scene until it unloads
        var survivors = Runtime.Scenes.Persistent.RootObjects.ToArray().Concat(Runtime.Scenes.Active.RootObjects.ToArray().Where(so => so.DontDestroyOnLoad));
        foreach (var so in survivors)
            if (so.GetComponent<SettingsScreen>() == null && so.GetComponent<GameAudio>() == null) Destroy(so);
        Runtime.Scenes.LoadScene(GameScenes.GameSceneIndex);
    }

    // ---- showing the values

    public void Refresh()
    {
        var s = Settings.Current;
        // The finally block clears the flag even when a slider throws; left set, it would make
        // SetVolume ignore the player from then on.
        refreshing = true;
        try
        {
            master?.SetValueWithoutNotify(s.MasterVolume);
            musicVolume?.SetValueWithoutNotify(s.MusicVolume);
            effects?.SetValueWithoutNotify(s.EffectsVolume);
        }
        finally
        {
            refreshing = false;
        }
        SetText(masterValue, Percent(s.MasterVolume));
        SetText(musicValue, Percent(s.MusicVolume));
        SetText(effectsValue, Percent(s.EffectsVolume));
        OnOff(mute, s.Muted);
        // Read from the window, as in ToggleFullScreen, so the button tells the real state.
        OnOff(fullScreen, Runtime.Application.Window.FullScreen);
        OnOff(vsync, s.VSync);
        // Zero or less stands for no cap: 60 shows as "60 FPS", 0 as "UNLIMITED".
        SetText(frameCap, $"<  {(s.FrameCap <= 0 ? "UNLIMITED" : s.FrameCap.ToString(CultureInfo.InvariantCulture) + " FPS")}  >");
        SetText(uiScale, $"<  {Percent(s.UiScale)}  >");
        foreach (var (action, button) in keyButtons)
            SetText(button, capturing == action ? "PRESS A KEY..." : KeyNames.Of(s.Bindings.TryGetValue(action, out var k) ? k : Key.None).ToUpperInvariant());
    }

    /// <summary>
    /// Rounds to whole percent, so 0.85 gives "85 %". Exact halves go to the even number: 0.125
    /// gives "12 %".
    /// </summary>
    private static string Percent(float v) => $"{MathF.Round(v * 100).ToString(CultureInfo.InvariantCulture)} %";

    private static void OnOff(Button? button, bool on)
    {
        if (button == null) return;
        SetText(button, on ? "ON" : "OFF");
        if (button.TargetGraphic is Image image) image.Color = on ? FlowUi.Green : UiColor.Hex("#8A84A8");
    }

    private static void SetText(Button? button, string text)
    {
        // Inactive children are searched too, because Refresh also writes to buttons on pages that
        // are hidden.
        var label = button?.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null && label.Text != text) label.Text = text;
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
