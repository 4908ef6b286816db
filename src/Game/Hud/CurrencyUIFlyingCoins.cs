/*
 * Streams coin particles from a chosen point to this component, for as long as the amount takes to
 * emit. InitializeSingleton builds the one effect from its template; the static Play methods
 * activate it, place it and call Restart, which replaces any running flight with a new Flight
 * routine. Flight aims the effect, sets the particle lifetime from the distance and times both the
 * end of emission and the callback.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.CoinUI;

/// <summary>A particle stream of coins from a point to the component's own position, as long as the amount needs.</summary>
public sealed class CurrencyUIFlyingCoins : SingletonBase<CurrencyUIFlyingCoins>
{
    /// <summary>Maps a distance to the particles' lifetime in seconds.</summary>
    public AnimationCurve lifeTimeCurve = AnimationCurve.Linear(0, 0.5f, 1000, 1.5f);

    public SceneObject? flyingCoinsFXTemplate;
    public Canvas? canvas;
    public ParticleSystem? coinVFX;
    public RectTransform? coinEffectTransform;

    protected override bool InitializeSingleton()
    {
        if (!base.InitializeSingleton()) return false;
        if (flyingCoinsFXTemplate != null)
        {
            var effect = Instantiate(flyingCoinsFXTemplate, Transform);
            coinVFX = effect.GetComponent<ParticleSystem>();
            coinEffectTransform = effect.GetComponent<RectTransform>() ?? effect.AddComponent<RectTransform>();
            // The effect waits here until it is first placed.
            coinEffectTransform.AnchoredPosition = new Vector2(-350, -1000);
        }
        canvas = GetComponentInParent<Canvas>();
        return true;
    }

    public static void PlayAnimationUI(int value, Vector2 screenPosition, Action? callback = null)
    {
        var live = Instance;
        // Covers both a missing instance and an effect that was never built; the callback is then
        // not called.
        if (live?.coinEffectTransform == null) return;
        live.coinEffectTransform.SceneObject.SetActive(true);
        live.PlaceAt(screenPosition);
        live.Restart(value, callback);
    }

    public static void PlayAnimationWorld(int value, Vector3? worldPosition = null, Action? callback = null)
    {
        var live = Instance;
        if (live?.coinEffectTransform == null) return;
        live.coinEffectTransform.SceneObject.SetActive(true);
        // Without a position or a main camera the stream still plays, from wherever the effect was
        // last left.
        if (worldPosition is { } world && Engine.Camera.MainOf(live.Runtime) is { } camera)
        {
            var screen = camera.WorldToScreenPoint(world, live.Runtime.Screen);
            live.PlaceAt(new Vector2(screen.X, screen.Y));
        }
        live.Restart(value, callback);
    }

    private void PlaceAt(Vector2 screenPosition)
    {
        var parent = coinEffectTransform!.ParentRect;
        // The effect is placed in its parent's space; without a parent rect the screen point is
        // used unchanged.
        var local = parent != null ? parent.ScreenToLocalPoint(screenPosition) : screenPosition;
        coinEffectTransform.Transform.LocalPosition = new Vector3(local, 0);
    }

    private void Restart(int value, Action? callback)
    {
        // Ends the earlier flight's waits, so its late Stop cannot cut the new stream short. Its
        // callback, if still pending, is never called.
        StopAllRoutines();
        coinVFX?.Stop();
        StartRoutine(Flight(value, callback));
    }

    /// <summary>The rotation that turns the up axis onto <paramref name="direction"/> (a unit vector).</summary>
    private static Quaternion UpAlong(Vector3 direction)
    {
        // Rounding can push the dot product of unit vectors just past 1, for which Acos gives NaN.
        var dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, direction), -1f, 1f);
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        // Parallel vectors have no cross product to normalise: the same direction needs no turn,
        // the opposite one a half turn about Z.
        if (axis.LengthSquared() < 1e-12f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private IEnumerator Flight(int value, Action? callback)
    {
        var effect = coinEffectTransform!.Transform;
        var d = Transform.Position - effect.Position;
        // A zero distance has no direction, so the effect keeps its rotation.
        if (d.LengthSquared() > 0) effect.Rotation = UpAlong(Vector3.Normalize(d));
        var lifetime = lifeTimeCurve.Evaluate(d.Length());
        if (coinVFX != null)
        {
            coinVFX.StartLifetime = lifetime;
            coinVFX.Play();
        }
        var rate = coinVFX?.RateOverTime ?? 0;
        // Without a particle system or a positive rate, emission counts as endless: the callback
        // still comes after one lifetime, but Flight never stops the effect.
        var emitTime = rate > 0 ? value / rate : float.PositiveInfinity;
        // Either way the callback comes one lifetime after the start, as the first coins arrive.
        // At rate 20 and lifetime 1, a value of 30 calls back at 1 s and stops emitting at 1.5 s;
        // a value of 10 stops at 0.5 s and calls back at 1 s.
        if (emitTime > lifetime)
        {
            yield return new WaitForSeconds(lifetime);
            callback?.Invoke();
            if (float.IsPositiveInfinity(emitTime)) yield break;
            yield return new WaitForSeconds(emitTime - lifetime);
            coinVFX?.Stop();
        }
        else
        {
            yield return new WaitForSeconds(emitTime);
            coinVFX?.Stop();
            yield return new WaitForSeconds(lifetime - emitTime);
            callback?.Invoke();
        }
    }
}
