using Corvane.Levels;

namespace Delvrun;

/// <summary>
/// Shows itself at creation and starts the level on the first tap; every level begins with it. A level that has
/// started by other means (a developer key, a test) needs no tap: the panel stays hidden, or hides when that happens.
/// </summary>
public class TapToPlay : ScreenUI
{
    public static event Action? OnTapped;

    public bool waitingForTap;

    /// <summary>True while a level waits for the tap that starts it: the pieces the digger stands on do nothing yet.</summary>
    public static bool LevelWaits => waiting != null;

    private static TapToPlay? waiting;

    protected override void Awake()
    {
        LevelEvents.OnStartLevel += StartedElsewhere;
        if (!LevelEvents.IsStarted) Show();
    }

    protected override void OnDestroy()
    {
        LevelEvents.OnStartLevel -= StartedElsewhere;
        if (waiting == this) waiting = null;
    }

    private void StartedElsewhere()
    {
        if (waitingForTap) Hide();
    }

    public override void Show()
    {
        waitingForTap = true;
        waiting = this;
        base.Show();
    }

    public override void Hide()
    {
        waitingForTap = false;
        if (waiting == this) waiting = null;
        base.Hide();
    }

    public void HandleTap()
    {
        if (!waitingForTap) return;
        OnTapped?.Invoke();
        Hide();
        LevelEvents.StartLevel();
    }

    internal static void ClearEvents() => OnTapped = null;
}
