using System.Collections;
using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// Glides its object to a destination along a smoothstep path after a real-time delay, then reports the arrival,
/// detaches the object and (by default) deactivates it. Every call starts a flight of its own; flights end without
/// arrival when the object is deactivated or destroyed, or when a destination transform disappears.
/// </summary>
public sealed class SmoothMoveToTransform : Behaviour
{
    /// <summary>Raised once when a flight arrives.</summary>
    public event Action<SmoothMoveToTransform>? OnFinishMovement;

    /// <summary>Deactivate the flying object on arrival.</summary>
    public bool disableOnFinish = true;

    /// <summary>Flight time used by <see cref="BeginMovementToPlayer()"/> without arguments.</summary>
    public float duration;

    /// <summary>Real-time wait before the flight used by <see cref="BeginMovementToPlayer()"/> without arguments.</summary>
    public float delay;

    public void BeginMovementToPlayer() => BeginMovementToPlayer(duration, delay);

    public void BeginMovementToPlayer(float flightDuration, float flightDelay)
    {
        var player = PlayerInventoryManager.Instance;
        if (player == null)
        {
            Log.Warning($"{Name}: no player inventory to fly to");
            return;
        }
        BeginMovementCustom(player.Transform, flightDuration, flightDelay);
    }

    /// <summary>Flies to a transform that may move; its position is read anew every frame.</summary>
    public void BeginMovementCustom(Transform destination, float flightDuration, float flightDelay) =>
        StartRoutine(Flight(destination, default, flightDuration, flightDelay));

    /// <summary>Flies to a fixed world point.</summary>
    public void BeginMovementCustom(Vector3 destination, float flightDuration, float flightDelay) =>
        StartRoutine(Flight(null, destination, flightDuration, flightDelay));

    private WaitForSecondsRealtime? delayWait;

    private IEnumerator Flight(Transform? target, Vector3 point, float flightDuration, float flightDelay)
    {
        yield return WaitForSecondsRealtime.Reuse(ref delayWait, flightDelay);
        var time = Time;
        var startTime = time.GameTime;
        var start = Transform.Position;
        while (time.GameTime < startTime + flightDuration)
        {
            if (Gone(target)) yield break;
            var u = Math.Clamp((time.GameTime - startTime) / flightDuration, 0f, 1f);
            var s = Math.Clamp(3 * u * u - 2 * u * u * u, 0f, 1f);
            var end = target?.Position ?? point;
            Transform.Position = start + (end - start) * s;
            yield return null;
        }
        if (Gone(target)) yield break;
        Transform.Position = target?.Position ?? point;
        OnFinishMovement?.Invoke(this);
        Transform.SetParent(null, true);
        if (disableOnFinish) SceneObject.SetActive(false);
    }

    private static bool Gone(Transform? target) => target != null && (target.IsDestroyed || target.SceneObject.IsDestroyed);
}
