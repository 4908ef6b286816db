using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.Levels;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// The "CHAPTER COMPLETE" card: when a chapter's last level has been won, the next level opens with this card over
/// its tap-to-play screen, naming the finished chapter and its figures (time played, gems picked up, coins earned).
/// Its CONTINUE button (Space, Enter), or the tap that starts the level, puts it away for good; until then (a restart
/// too) it comes back, as its figures are saved. Only the button takes a click: elsewhere a tap goes through to the
/// tap-to-play screen underneath. Over a level that started without a tap it puts itself away after a while.
/// </summary>
public sealed class ChapterCompleteScreen : ScreenUI
{
    public const string Heading = "CHAPTER COMPLETE";

    /// <summary>Seconds the card stays over a level that is already being played, unless put away sooner.</summary>
    public const float SecondsOverPlay = 8f;

    public Label? chapterLabel;
    public Label? timeLabel;
    public Label? gemsLabel;
    public Label? coinsLabel;

    private SceneObject? tapHint;

    /// <summary>The card shown, or null while none shows.</summary>
    public ChapterFigures.Card? Shown { get; private set; }

    protected override void Awake() => LevelEvents.OnStartLevel += Started;

    protected override void OnDestroy() => LevelEvents.OnStartLevel -= Started;

    protected override void Start()
    {
        var card = ChapterFigures.PendingCard(Preferences);
        if (card == null) return;
        Shown = card;
        if (chapterLabel != null) chapterLabel.Text = card.Chapter;
        if (timeLabel != null) timeLabel.Text = FormatTime(card.Seconds);
        if (gemsLabel != null) gemsLabel.Text = card.Gems.ToString(CultureInfo.InvariantCulture);
        if (coinsLabel != null) coinsLabel.Text = card.Coins.ToString(CultureInfo.InvariantCulture);
        Show();
        // the card stands where the tap-to-play hint pulses: the hint waits until the card is put away
        tapHint = FindObjectOfType<TapToPlay>()?.Transform.Find("Tap Area/Hint")?.SceneObject;
        tapHint?.SetActive(false);
        if (LevelEvents.IsStarted) StartRoutine(PutAwayLater());
    }

    private void Started() => Continue();

    /// <summary>Puts the card away; its figures are forgotten.</summary>
    public void Continue()
    {
        if (Shown == null) return;
        Shown = null;
        ChapterFigures.ClearCard(Preferences);
        Hide();
        if (tapHint is { IsDestroyed: false }) tapHint.SetActive(true);
        tapHint = null;
    }

    private IEnumerator PutAwayLater()
    {
        yield return new WaitForSeconds(SecondsOverPlay);
        Continue();
    }

    /// <summary>Minutes and seconds ("12:05"), with hours in front from the first hour ("1:02:09").</summary>
    public static string FormatTime(float seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        return t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t.Minutes, t.Seconds);
    }

    /// <summary>Builds the card's panel on the screens canvas, hidden; it belongs above the tap-to-play screen.</summary>
    public static ChapterCompleteScreen Build(Canvas canvas)
    {
        var rt = UiObjects.Stretched(canvas.Transform, "ChapterCompleteScreen");
        var panel = rt.SceneObject.AddComponent<ChapterCompleteScreen>();
        var content = UiObjects.Stretched(panel.Transform, "Content");
        var middle = new Vector2(0.5f, 0.5f);
        var size = new Vector2(640, 320);
        var at = new Vector2(0, 45);
        UiObjects.Image(content.Transform, "Shadow", middle, at + new Vector2(0, -10), size + new Vector2(40, 40), SpriteFactory.SoftShadow(40, 24), new Vector4(0, 0, 0, 0.45f)).RaycastTarget = false;
        var card = UiObjects.Image(content.Transform, "Card", middle, at, size, SpriteFactory.RoundedRect(40), FlowUi.Cream);
        card.RaycastTarget = false;

        var title = UiObjects.Label(card.Transform, "Title", Heading, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(620, 64), 50);
        title.Color = FlowUi.Gold;
        title.OutlineColor = FlowUi.Ink;
        title.OutlineWidth = 50 * 0.08f;
        panel.chapterLabel = Text(card.Transform, "Chapter", "", new Vector2(0, 46), 30, FlowUi.Ink);

        var rows = new (string Name, string Caption, Vector4 Color)[]
        {
            ("Time", "TIME", UiColor.Hex("#5B4BC4")),
            ("Gems", "GEMS", UiColor.Hex("#2C9AD8")),
            ("Coins", "COINS", UiColor.Hex("#D89A1E")),
        };
        var labels = new Label[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var x = (i - 1) * 190f;
            var chip = UiObjects.Image(card.Transform, rows[i].Name, middle, new Vector2(x, -28), new Vector2(170, 100), SpriteFactory.RoundedRect(24), rows[i].Color);
            chip.RaycastTarget = false;
            Text(chip.Transform, "Caption", rows[i].Caption, new Vector2(0, 26), 22, Vector4.One);
            labels[i] = Text(chip.Transform, "Value", "", new Vector2(0, -14), 40, Vector4.One);
            labels[i].OutlineColor = FlowUi.Ink;
            labels[i].OutlineWidth = 3;
        }
        (panel.timeLabel, panel.gemsLabel, panel.coinsLabel) = (labels[0], labels[1], labels[2]);

        var button = UiObjects.Button(card.Transform, "Continue", "CONTINUE", middle, new Vector2(0, -118), new Vector2(250, 58), FlowUi.Green);
        var keys = button.SceneObject.AddComponent<KeyButton>();
        keys.button = button;
        keys.keys = [Key.Space, Key.Enter, Key.KeypadEnter];
        button.OnClick.AddListener(panel.Continue);
        foreach (var child in panel.Transform.Children) child.SceneObject.SetActive(false);
        return panel;
    }

    private static Label Text(Transform parent, string name, string text, Vector2 offset, float size, Vector4 color)
    {
        var label = UiObjects.Label(parent, name, text, new Vector2(0.5f, 0.5f), offset, new Vector2(560, size + 14), size);
        label.Color = color;
        label.OutlineWidth = 0;
        label.ShadowOffset = Vector2.Zero;
        return label;
    }
}
