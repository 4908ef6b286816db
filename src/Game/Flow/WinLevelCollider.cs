using System.Collections;
using Corvane.Levels;
using Delvrun.Puzzles;
using Engine;

namespace Delvrun;

/// <summary>
/// Ends the level when the player walks into this object's trigger volume: wins it, then moves on to the next level
/// after <see cref="nextLevelDelay"/> (one frame when 0).
/// </summary>
public class WinLevelCollider : PlayerTrigger
{
    public static event Action? OnPortalCrossing;

    /// <summary>Seconds the level's portal leaves the win card up before the next level loads, unless NEXT is pressed first.</summary>
    public const float WinCardSeconds = 2.5f;

    /// <summary>Seconds the win screen shows before the next level loads; 0 moves on one frame later.</summary>
    public float nextLevelDelay;

    protected override void OnPlayerEnter(Collider player)
    {
        if (LevelEvents.IsWon) return;
        OnPortalCrossing?.Invoke();
        LevelEvents.WinLevel();
        StartRoutine(EndRoutine());
    }

    private IEnumerator EndRoutine()
    {
        if (nextLevelDelay > 0) yield return new WaitForSeconds(nextLevelDelay);
        else yield return null;
        LevelEvents.NextLevel();
    }

    internal static void ClearEvents() => OnPortalCrossing = null;
}
