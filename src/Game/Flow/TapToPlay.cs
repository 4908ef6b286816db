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

    protected override void Awake()
    {
        LevelEvents.OnStartLevel += StartedElsewhere;
        if (!LevelEvents.IsStarted) Show();
    }

    protected override void OnDestroy() => LevelEvents.OnStartLevel -= StartedElsewhere;

    private void StartedElsewhere()
    {
        if (waitingForTap) Hide();
    }

    public override void Show()
    {
        waitingForTap = true;
        base.Show();
    }

    public override void Hide()
    {
        waitingForTap = false;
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
