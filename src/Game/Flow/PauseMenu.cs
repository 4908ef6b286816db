using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// Esc (or the pause key, or the gamepad's Start) pauses and resumes through the <see cref="GameState"/>; while paused the
/// panel shows with resume and quit, and game time stands still. Losing the window's focus pauses too; only the player resumes.
/// </summary>
public class PauseMenu : ScreenUI
{
    public PauseGameController? controller;

    private bool paused;
    private float timeScaleBefore = 1f;

    public bool IsPaused => paused;

    protected override void Awake()
    {
        GameState.OnPauseGame += OnPause;
        GameState.OnUnPauseGame += OnResume;
    }

    protected override void OnDestroy()
    {
        GameState.OnPauseGame -= OnPause;
        GameState.OnUnPauseGame -= OnResume;
        if (paused) Time.TimeScale = timeScaleBefore;
    }

    protected override void Update()
    {
        // Esc, the pause key and Start pause; while paused they, and B, resume (a screen open on top takes its keys first)
        if (ModalScreens.Of(Runtime).Blocks(SceneObject)) return;
        if (paused)
        {
            if (Input.GetButtonDown("Pause") || Input.GetButtonDown("Cancel")) Resume();
        }
        else if (Input.GetButtonDown("Pause") && !LevelEvents.IsWon) Pause();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus && !paused && !LevelEvents.IsWon) Pause();
    }

    public void Pause() => controller?.PauseGame();

    public void Resume() => controller?.UnPauseGame();

    /// <summary>Forgets what the player has learnt, so every lesson shows again, and goes back to the game.</summary>
    public void ReplayLessons()
    {
        LessonBook.Forget(Runtime);
        Resume();
    }

    public void QuitGame()
    {
        Log.Info("quit from the pause menu");
        Runtime.Preferences.Flush();
        Runtime.Application.Quit();
    }

    private void OnPause()
    {
        if (paused) return;
        paused = true;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0;
        Show();
    }

    private void OnResume()
    {
        if (!paused) return;
        paused = false;
        Time.TimeScale = timeScaleBefore;
        Hide();
    }
}
