using Engine;

namespace Corvane.Character.Crowd;

/// <summary>
/// A crowd member: counts for <see cref="NumberValue"/> units, belongs to a <see cref="Team"/> until it strays
/// <see cref="CrowdSettings.distanceToFarGroup"/> from the team's centre, and dies once.
/// </summary>
public sealed class Character : Behaviour
{
    public int numberValue = 1;

    /// <summary>Raised by every member's death, with the dying member.</summary>
    public static event Action<Character>? OnAnyDeath;

    public event Action? OnCharacterFarTeam;
    public event Action? OnDeath;
    public event Action? OnGotTransformed;

    public Team? team;

    public int NumberValue => numberValue;
    public bool IsDead { get; private set; }
    public Team? Team => team;

    public void SetTeam(Team? newTeam) => team = newTeam;

    public void Kill() => Kill(0);

    public void Kill(float lifetimeAfterDeath)
    {
        if (IsDead) return;
        IsDead = true;
        OnAnyDeath?.Invoke(this);
        OnDeath?.Invoke();
        if (lifetimeAfterDeath <= 0) SceneObject.Destroy();
        else Invoke(() => { if (!SceneObject.IsDestroyed) SceneObject.Destroy(); }, lifetimeAfterDeath);
    }

    public void OnTransformedToCharacter() => OnGotTransformed?.Invoke();

    protected override void FixedUpdate()
    {
        if (team == null || team.IsDestroyed) return;
        var far = team.Settings?.distanceToFarGroup ?? 16f;
        if (System.Numerics.Vector3.Distance(Transform.Position, team.CenterPosition) < far) return;
        OnCharacterFarTeam?.Invoke();
        team = null;
    }
}
