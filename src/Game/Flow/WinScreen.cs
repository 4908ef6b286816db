using Corvane.Levels;

namespace Delvrun;

/// <summary>Appears when the level is won and offers the next level.</summary>
public class WinScreen : ScreenUI
{
    public static event Action? OnNextButton;

    protected override void Awake() => LevelEvents.OnWinLevel += Show;

    protected override void OnDestroy() => LevelEvents.OnWinLevel -= Show;

    public void LoadNextLevel()
    {
        OnNextButton?.Invoke();
        LevelEvents.NextLevel();
    }

    internal static void ClearEvents() => OnNextButton = null;
}
