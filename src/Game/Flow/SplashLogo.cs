using System.Collections;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>One logo of the splash: fades in, stays, fades out.</summary>
public class SplashLogo : Behaviour
{
    public CanvasGroup? canvas;
    public float fadeDuration = 1f;
    public float duration = 2f;

    protected override void Start()
    {
        if (canvas != null) canvas.Alpha = 0;
    }

    /// <summary>The fade in, the wait and the fade out; cut short (the logo hidden) as soon as <paramref name="skip"/> says so.</summary>
    public IEnumerator LogoRoutine(Func<bool>? skip = null)
    {
        var t = 0f;
        while (t < 1)
        {
            if (skip?.Invoke() == true) break;
            SetAlpha(Lerp(0, 1, t));
            t += Time.DeltaTime / fadeDuration;
            yield return null;
        }
        for (var waited = 0f; waited < duration && skip?.Invoke() != true; waited += Time.DeltaTime) yield return null;
        t = 0f;
        while (t < 1)
        {
            if (skip?.Invoke() == true) break;
            SetAlpha(Lerp(1, 0, t));
            t += Time.DeltaTime / fadeDuration;
            yield return null;
        }
        SetAlpha(0);
    }

    public void Hide() => SetAlpha(0);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    private void SetAlpha(float alpha)
    {
        if (canvas != null) canvas.Alpha = alpha;
    }
}
