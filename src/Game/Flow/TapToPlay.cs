using Corvane.Levels;

namespace Delvrun;

/// <summary>Shows itself at creation and starts the level on the first tap.</summary>
public class TapToPlay : ScreenUI
{
    public static event Action? OnTapped;

    public bool waitingForTap;

    protected override void Awake() => Show();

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
        LevelEvents.StartLevel();
        Hide();
    }

    internal static void ClearEvents() => OnTapped = null;
}
