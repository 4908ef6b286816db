using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>
/// The card Esc (or the gamepad's Start) brings up in an extra scene: resume, the Extras list, back to the game, quit.
/// While it shows, game time stands still, the scene's own controls are switched off and the pointer is free; the
/// arrows and the d-pad move a focus through its buttons, Enter / A press it, and Esc, Start or B resume.
/// </summary>
public class ExtrasPauseCard : ScreenUI
{
    /// <summary>The scene's controls, switched off while the card shows.</summary>
    public List<Behaviour> controls = [];

    public ExtrasMenu? extras;

    private float timeScaleBefore = 1f;
    private bool paused;
    private bool cursorWasLocked;

    public bool IsPaused => paused;

    public static ExtrasPauseCard Build(Scene scene, string title)
    {
        var canvas = UiObjects.Canvas(scene, "Extras Pause Canvas", UiLayers.Pause);
        var rt = UiObjects.Stretched(canvas.Transform, "ExtrasPause");
        var card = rt.SceneObject.AddComponent<ExtrasPauseCard>();
        var dim = UiObjects.Stretched(rt.Transform, "Dim");
        dim.SceneObject.AddComponent<Image>().Color = FlowUi.Dim;
        var box = FlowUi.Card(dim.Transform, new Vector2(600, 560));
        var heading = FlowUi.Title(box.Transform, title.ToUpperInvariant(), UiColor.Hex("#8C6CFF"), -58, 44);
        heading.RectTransform.SizeDelta = new Vector2(560, 70);
        var resume = FlowUi.KeyedButton(box.Transform, "Resume", "RESUME", new Vector2(0, 76), new Vector2(400, 74), FlowUi.Green, Key.Space, Key.Enter, Key.KeypadEnter);
        resume.OnClick.AddListener(card.Resume);
        var back = FlowUi.KeyedButton(box.Transform, "Back", "Back to the game", new Vector2(0, -12), new Vector2(400, 74), FlowUi.Orange, Key.G);
        back.OnClick.AddListener(card.BackToGame);
        var quit = FlowUi.KeyedButton(box.Transform, "Quit", "QUIT", new Vector2(0, -188), new Vector2(400, 74), FlowUi.Red, Key.Q);
        quit.OnClick.AddListener(card.Quit);
        var menu = ExtrasMenu.Build(UiObjects.Canvas(scene, "Extras List Canvas", ExtrasMenu.SortOrder));
        ExtrasMenu.AddButton(box.Transform, menu, new Vector2(0, -100), new Vector2(400, 74), dim.Transform);
        card.extras = menu;
        foreach (var keys in box.GetComponentsInChildren<KeyButton>(includeInactive: true)) keys.blockedBy = menu;
        var nav = box.SceneObject.AddComponent<MenuNavigator>();
        // the list, open over the card, holds the focus where it was until it closes
        nav.isActive = () => card.paused;
        nav.collect = () => box.GetComponentsInChildren<Button>().OrderByDescending(b => b.RectTransform.AnchoredPosition.Y).Select(MenuItem.For).ToList();
        dim.SceneObject.SetActive(false);

        var hint = UiObjects.Label(canvas.Transform, "Esc Hint", "Esc  menu", new Vector2(1, 1), new Vector2(-20, -16), new Vector2(200, 40), 24);
        hint.RectTransform.Pivot = new Vector2(1, 1);
        hint.Alignment = TextAnchor.MiddleRight;
        return card;
    }

    protected override void Update()
    {
        var toggle = Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start);
        if (!toggle && !(paused && Input.GetButtonDown("Cancel"))) return;
        // Esc or B that closes the list this frame belongs to the list
        if (extras != null && (extras.IsShowing || extras.HiddenFrame == Time.FrameCount)) return;
        if (ModalScreens.Of(Runtime).Blocks(SceneObject)) return;
        if (paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (paused) return;
        paused = true;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0;
        foreach (var c in controls) if (c.Exists()) c.Enabled = false;
        cursorWasLocked = Input.CursorLocked;
        Input.CursorLocked = false;
        Show();
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        Time.TimeScale = timeScaleBefore;
        foreach (var c in controls) if (c.Exists()) c.Enabled = true;
        if (cursorWasLocked) Input.CursorLocked = true;
        Hide();
    }

    /// <summary>Loads the game scene: it picks up the level where it was (or the saved one when the game was not running).</summary>
    public void BackToGame()
    {
        Log.Info("extras: back to the game");
        Leave();
        Runtime.Scenes.LoadScene(GameScenes.GameScene);
    }

    public void Quit()
    {
        Log.Info("quit from the extras menu");
        Runtime.Preferences.Flush();
        Runtime.Application.Quit();
    }

    private void Leave()
    {
        if (paused) Time.TimeScale = timeScaleBefore;
        paused = false;
        Input.CursorLocked = false;
    }

    protected override void OnDestroy()
    {
        if (paused) Time.TimeScale = timeScaleBefore;
        Input.CursorLocked = false;
    }
}
