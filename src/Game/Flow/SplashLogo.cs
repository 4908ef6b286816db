/*
 * Drives the alpha of one CanvasGroup through a coroutine that the caller runs to its end, so
 * logos can follow one another.
 */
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

    /// <summary>The fade in, the wait and the fade out.</summary>
    public IEnumerator LogoRoutine()
    {
        var t = 0f;
        while (t < 1)
        {
            SetAlpha(Lerp(0, 1, t));
            // Progress is a share of fadeDuration: with a duration of 2, a frame of 0.1 seconds
            // adds 0.05.
            t += Time.DeltaTime / fadeDuration;
            yield return null;
        }
        yield return new WaitForSeconds(duration);
        t = 0f;
        while (t < 1)
        {
            SetAlpha(Lerp(1, 0, t));
            t += Time.DeltaTime / fadeDuration;
            yield return null;
        }
        // The loop ends before it draws t at 1, so full transparency is set here.
        SetAlpha(0);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    private void SetAlpha(float alpha)
    {
        if (canvas != null) canvas.Alpha = alpha;
    }
}
