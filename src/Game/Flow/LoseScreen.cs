using Corvane.Levels;

namespace Delvrun;

/// <summary>Appears when the level is lost and offers a retry.</summary>
public class LoseScreen : ScreenUI
{
    public static event Action? OnRetryButton;

    protected override void Awake() => LevelEvents.OnLoseLevel += Show;

    protected override void OnDestroy() => LevelEvents.OnLoseLevel -= Show;

    public void ResetLevel()
    {
        OnRetryButton?.Invoke();
        LevelEvents.ResetLevel();
    }

    internal static void ClearEvents() => OnRetryButton = null;
}
