/*
 * Runs the splash as a chain of coroutines: Start launches the logo sequence, which launches the
 * scene load when the last logo has faded. The logos and the slider have to be assigned before
 * Start runs. Static events tell other code when the sequence begins and ends.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Fades its logos in turn, then loads the first game scene in the background.</summary>
public class SplashScreenController : Behaviour
{
    public List<SplashLogo> splashLogos = [];
    public int startingSceneIndex = 1;
    public Slider? slider;
    public float loadingBarSpeed = 0.05f;

    /// <summary>Raised when the splash starts.</summary>
    public static event Action? OnSplashScreenStarted;

    /// <summary>Raised after the last logo, just before the game scene starts loading.</summary>
    public static event Action? OnAllLogosShowed;

    protected override void Start()
    {
        slider?.SceneObject.SetActive(false);
        OnSplashScreenStarted?.Invoke();
        StartRoutine(LogoRoutine());
    }

    private IEnumerator LogoRoutine()
    {
        foreach (var logo in splashLogos)
        {
            if (logo == null) continue;
            // Yielding the inner routine holds this loop until that logo has faded out, so two
            // logos never overlap.
            yield return logo.LogoRoutine();
        }
        OnAllLogosShowed?.Invoke();
        StartRoutine(LoadingRoutine());
    }

    private IEnumerator LoadingRoutine()
    {
        var load = Runtime.Scenes.LoadSceneAsync(startingSceneIndex);
        if (load == null)
        {
            Log.Error($"splash: there is no scene with build index {startingSceneIndex} to start");
            yield break;
        }
        if (slider != null)
        {
            slider.Value = 0;
            slider.SceneObject.SetActive(false);
        }
        while (!load.IsDone)
        {
            if (slider != null)
            {
                var p = load.Progress;
                var v = slider.Value;
                var step = Time.DeltaTime * loadingBarSpeed;
                // Moves at a fixed rate and lands exactly on the progress once it is within one
                // step. At 0.05 a second, a frame of 0.02 seconds moves the value by 0.001.
                slider.Value = MathF.Abs(p - v) < step ? p : v + step * (p - v > 0 ? 1 : -1);
            }
            yield return null;
        }
    }

    /// <summary>
    /// Static events outlive the scene, so subscribers would stay attached without this.
    /// </summary>
    internal static void ClearEvents()
    {
        OnSplashScreenStarted = null;
        OnAllLogosShowed = null;
    }
}
