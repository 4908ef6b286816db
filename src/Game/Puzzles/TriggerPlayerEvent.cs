using Delvrun.Puzzles;
using Engine;

namespace Delvrun;

/// <summary>A trigger volume that tells the game once that the player has entered it, then removes itself.</summary>
public sealed class TriggerPlayerEvent : PlayerTrigger
{
    public static event Action? OnPlayerEnterSafeZone;

    private bool fired;

    protected override void OnPlayerEnter(Collider player)
    {
        if (fired) return;
        fired = true;
        OnPlayerEnterSafeZone?.Invoke();
        SceneObject.Destroy();
    }
}
