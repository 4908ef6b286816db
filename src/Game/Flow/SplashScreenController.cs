using System.Collections;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Fades its logos in turn, then loads the first game scene in the background. A key, a click or a tap (not on the
/// settings gear, not while the settings are open) skips the rest of the logos.
/// </summary>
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

    private bool skipped;
    private bool logosDone;

    /// <summary>True once the player skipped the logos.</summary>
    public bool Skipped => skipped;

    protected override void Update()
    {
        if (skipped || logosDone || !SkipPressed()) return;
        skipped = true;
        Log.Info("splash: skipped");
    }

    /// <summary>A press this frame that is meant for the splash, not for a button or an open menu.</summary>
    private bool SkipPressed()
    {
        var input = Input;
        if (!input.AnyKey && input.TouchCount == 0 && !input.GetGamepadButtonDown(GamepadButton.A)) return false;
        if (ModalScreens.Of(Runtime).Blocks(SceneObject)) return false;
        if (input.GetGamepadButtonDown(GamepadButton.A)) return true;
        foreach (var key in input.KeysPressedThisFrame())
            if (key is not (>= Key.F1 and <= Key.F12) and not Key.BackQuote) return true;
        var events = EventSystem.Of(Runtime);
        if (input.GetMouseButtonDown(0) && !OnButton(events, input.MousePosition)) return true;
        foreach (var touch in input.Touches)
            if (touch.Phase == TouchPhase.Began && !OnButton(events, touch.Position)) return true;
        return false;
    }

    private static bool OnButton(EventSystem events, System.Numerics.Vector2 point) =>
        EventSystem.FindHandler<IPointerClickHandler>(events.Raycast(point)) != null;

    private IEnumerator LogoRoutine()
    {
        foreach (var logo in splashLogos)
        {
            if (logo == null) continue;
            if (skipped) break;
            yield return logo.LogoRoutine(() => skipped);
        }
        foreach (var logo in splashLogos) logo?.Hide();
        logosDone = true;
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
