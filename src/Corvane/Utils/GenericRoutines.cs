using System.Collections;
using System.Numerics;
using Engine;

namespace Corvane.ZuntUtils;

/// <summary>
/// Things that run over several frames: act after a delay of game or real time, wait, move a transform to a
/// target (optionally turning it too), and move it along a Bézier curve through control points. Each comes as a
/// routine the caller runs, as a wrapper routine that runs the first one to its end, and mostly as a starter that
/// runs it on a host behaviour.
/// </summary>
public static class GenericRoutines
{
    // ---- routines ----

    /// <summary>Ends once <paramref name="seconds"/> of game time have passed; at once, without a frame, when seconds ≤ 0.</summary>
    public static IEnumerator WaitForSecondsRoutine(float seconds)
    {
        // The scheduler notes the game time on this yield and resumes the first frame it reaches the end.
        if (seconds > 0) yield return new Engine.WaitForSeconds(seconds);
    }

    /// <summary>Ends once <paramref name="seconds"/> of real time have passed; at once when seconds ≤ 0.</summary>
    public static IEnumerator WaitForSecondsRealtimeRoutine(float seconds)
    {
        if (seconds > 0) yield return new Engine.WaitForSecondsRealtime(seconds);
    }

    /// <summary>Waits <paramref name="time"/> seconds of game time, then invokes <paramref name="effect"/>.</summary>
    public static IEnumerator DoAfterTimeRoutine(float time, Action? effect)
    {
        yield return WaitForSecondsRoutine(time);
        effect?.Invoke();
    }

    /// <summary>Waits <paramref name="time"/> seconds of real time, then invokes <paramref name="effect"/>.</summary>
    public static IEnumerator DoAfterRealTimeRoutine(float time, Action? effect)
    {
        yield return WaitForSecondsRealtimeRoutine(time);
        effect?.Invoke();
    }

    /// <summary>
    /// Moves <paramref name="obj"/> from where it is to the target's position plus <paramref name="offset"/> over
    /// <paramref name="time"/> seconds, following the target if it moves, then invokes the callback. Ends without
    /// the callback when obj is destroyed on the way.
    /// </summary>
    public static IEnumerator MoveToRoutine(Transform obj, float time, Transform target, Vector3 offset, Action? callback) =>
        MoveRoutine(obj, time, target, offset, callback, rotate: false);

    /// <summary>As <see cref="MoveToRoutine"/>, also turning obj toward the target's rotation on the way.</summary>
    public static IEnumerator MoveAndRotateToRoutine(Transform obj, float time, Transform target, Vector3 offset, Action? callback) =>
        MoveRoutine(obj, time, target, offset, callback, rotate: true);

    private static IEnumerator MoveRoutine(Transform obj, float time, Transform target, Vector3 offset, Action? callback, bool rotate)
    {
        var clock = obj.Runtime.Time;
        var t0 = clock.GameTime;
        var elapsed = 0f;
        var start = obj.Position;
        var startRotation = obj.Rotation;
        // The test uses the elapsed time of the previous frame, so the path is drawn once at u = 1 before the end.
        while (elapsed < time)
        {
            if (!obj.Exists()) yield break;
            elapsed = clock.GameTime - t0;
            var u = Math.Clamp(elapsed / time, 0f, 1f);
            obj.Position = start + (target.Position + offset - start) * u;
            if (rotate) obj.Rotation = Quaternion.Lerp(startRotation, target.Rotation, u);
            yield return null;
        }
        if (!obj.Exists()) yield break;
        obj.Position = target.Position + offset;
        callback?.Invoke();
    }

    /// <summary>
    /// Moves <paramref name="obj"/> along the Bézier curve whose control points are its start position followed by
    /// <paramref name="points"/>, over <paramref name="time"/> seconds, ending on the last point, then invokes the
    /// callback. Does nothing without points, with time ≤ 0 or without obj.
    /// </summary>
    public static IEnumerator InterpolateRoutine(Transform obj, float time, Action? callback, params Vector3[]? points)
    {
        if (points == null || points.Length == 0 || time <= 0 || !obj.Exists()) yield break;
        var clock = obj.Runtime.Time;
        var n = points.Length;
        // levels[0] holds the n + 1 control points; level k holds n + 1 - k partial interpolations.
        var levels = new Vector3[n][];
        levels[0] = new Vector3[n + 1];
        levels[0][0] = obj.Position;
        Array.Copy(points, 0, levels[0], 1, n);
        for (var k = 1; k < n; k++) levels[k] = new Vector3[n + 1 - k];

        var t0 = clock.GameTime;
        var elapsed = 0f;
        while (elapsed < time)
        {
            if (!obj.Exists()) yield break;
            elapsed = clock.GameTime - t0;
            var u = Math.Clamp(elapsed / time, 0f, 1f);
            for (var k = 0; k < n - 1; k++)
            {
                var from = levels[k];
                var to = levels[k + 1];
                for (var j = 0; j < to.Length; j++) to[j] = from[j] + (from[j + 1] - from[j]) * u;
            }
            var last = levels[n - 1];
            obj.Position = last[0] + (last[1] - last[0]) * u;
            yield return null;
        }
        if (!obj.Exists()) yield break;
        obj.Position = points[^1];
        callback?.Invoke();
    }

    // ---- wrappers: run the routine above as a nested routine and end with it ----

    public static IEnumerator DoAfterTime(float time, Action? effect)
    {
        yield return DoAfterTimeRoutine(time, effect);
    }

    public static IEnumerator DoAfterRealTime(float time, Action? effect)
    {
        yield return DoAfterRealTimeRoutine(time, effect);
    }

    public static IEnumerator MoveTo(Transform obj, float time, Transform target, Vector3 offset, Action? callback)
    {
        yield return MoveToRoutine(obj, time, target, offset, callback);
    }

    public static IEnumerator MoveAndRotateTo(Transform obj, float time, Transform target, Vector3 offset, Action? callback)
    {
        yield return MoveAndRotateToRoutine(obj, time, target, offset, callback);
    }

    public static IEnumerator Interpolate(Transform obj, float time, Action? callback, params Vector3[]? points)
    {
        yield return InterpolateRoutine(obj, time, callback, points);
    }

    public static IEnumerator WaitForSeconds(float seconds)
    {
        yield return WaitForSecondsRoutine(seconds);
    }

    public static IEnumerator WaitForSecondsRealtime(float seconds)
    {
        yield return WaitForSecondsRealtimeRoutine(seconds);
    }

    // ---- starters: run the routine on a host; nothing happens when the host is absent or destroyed ----

    public static void DoAfterTime(float time, Action? effect, Behaviour? host) =>
        Start(host, () => DoAfterTimeRoutine(time, effect));

    public static void DoAfterRealTime(float time, Action? effect, Behaviour? host) =>
        Start(host, () => DoAfterRealTimeRoutine(time, effect));

    public static void Interpolate(Transform obj, float time, Action? callback, Behaviour? host, params Vector3[]? points) =>
        Start(host, () => InterpolateRoutine(obj, time, callback, points));

    /// <summary>Moves along a curve through the transforms' world positions as they are now.</summary>
    public static void Interpolate(Transform obj, float time, Action? callback, Behaviour? host, params Transform[]? points)
    {
        var positions = points?.Select(p => p.Position).ToArray();
        Start(host, () => InterpolateRoutine(obj, time, callback, positions));
    }

    public static void MoveTo(Transform obj, float time, Transform target, Vector3 offset, Action? callback, Behaviour? host) =>
        Start(host, () => MoveToRoutine(obj, time, target, offset, callback));

    public static void MoveTo(Transform obj, float time, Transform target, Action? callback, Behaviour? host) =>
        Start(host, () => MoveToRoutine(obj, time, target, Vector3.Zero, callback));

    public static void MoveAndRotateTo(Transform obj, float time, Transform target, Action? callback, Behaviour? host) =>
        Start(host, () => MoveAndRotateToRoutine(obj, time, target, Vector3.Zero, callback));

    private static void Start(Behaviour? host, Func<IEnumerator> routine)
    {
        if (host == null || host.IsDestroyed) return;
        host.StartRoutine(routine());
    }
}
