using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Eased transform animations: each is a routine the caller runs, moving from the value at its start to the target
/// with smoothstep easing over <c>duration</c> seconds of game time and ending exactly on the target.
/// </summary>
public static class TransformExtensions
{
    /// <summary>Eases the world position.</summary>
    public static IEnumerator SmoothMovement(this Transform transform, Vector3 position, float duration) =>
        Ease(transform, duration, () =>
        {
            var start = transform.Position;
            return u => transform.Position = Toward(start, position, u);
        });

    /// <summary>Eases the local position; ends early, without the final placement, once the transform is destroyed.</summary>
    public static IEnumerator SmoothLocalMovement(this Transform transform, Vector3 position, float duration) =>
        Ease(transform, duration, () =>
        {
            var start = transform.LocalPosition;
            return u => transform.LocalPosition = Toward(start, position, u);
        }, stopWhenDestroyed: true);

    public static IEnumerator SmoothLocalScale(this Transform transform, Vector3 localScale, float duration) =>
        Ease(transform, duration, () =>
        {
            var start = transform.LocalScale;
            return u => transform.LocalScale = Toward(start, localScale, u);
        });

    /// <summary>Eases the world rotation by linear quaternion interpolation.</summary>
    public static IEnumerator SmoothRotation(this Transform transform, Quaternion rotation, float duration) =>
        Ease(transform, duration, () =>
        {
            var start = transform.Rotation;
            return u => transform.Rotation = Toward(start, rotation, u);
        });

    public static IEnumerator SmoothMovementAndLocalScale(this Transform transform, Vector3 position, Vector3 localScale, float duration) =>
        Ease(transform, duration, () =>
        {
            var startPosition = transform.Position;
            var startScale = transform.LocalScale;
            return u =>
            {
                transform.Position = Toward(startPosition, position, u);
                transform.LocalScale = Toward(startScale, localScale, u);
            };
        });

    public static IEnumerator SmoothMovementAndRotation(this Transform transform, Vector3 position, Quaternion rotation, float duration) =>
        Ease(transform, duration, () =>
        {
            var startPosition = transform.Position;
            var startRotation = transform.Rotation;
            return u =>
            {
                transform.Position = Toward(startPosition, position, u);
                transform.Rotation = Toward(startRotation, rotation, u);
            };
        });

    // At u = 1 these give the target itself, not a sum that may round beside it.
    private static Vector3 Toward(Vector3 from, Vector3 to, float u) => u >= 1 ? to : from + (to - from) * u;
    private static Quaternion Toward(Quaternion from, Quaternion to, float u) => u >= 1 ? to : Quaternion.Lerp(from, to, u);

    /// <summary>
    /// Notes the clock and the start values (through <paramref name="begin"/>) when the routine starts, applies the
    /// eased fraction each frame until the duration has passed, then applies the target itself (fraction 1).
    /// </summary>
    private static IEnumerator Ease(Transform transform, float duration, Func<Action<float>> begin, bool stopWhenDestroyed = false)
    {
        var clock = transform.Runtime.Time;
        var t0 = clock.GameTime;
        var apply = begin();
        while (clock.GameTime < t0 + duration)
        {
            if (stopWhenDestroyed && !transform.Exists()) yield break;
            var u = Math.Clamp((clock.GameTime - t0) / duration, 0f, 1f);
            apply(u * u * (3 - 2 * u));
            yield return null;
        }
        if (stopWhenDestroyed && !transform.Exists()) yield break;
        apply(1f);
    }
}
