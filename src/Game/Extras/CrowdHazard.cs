using System.Numerics;
using Corvane.Character.Crowd;
using Engine;

namespace Delvrun.Extras;

/// <summary>
/// A hot patch of ground: members standing on it lose <see cref="damagePerSecond"/> health; a member at no health
/// falls out of the crowd. Members off it slowly heal.
/// </summary>
public sealed class CrowdHazard : Behaviour
{
    public Team? team;
    public Vector2 halfSize = new(3, 3);
    public float damagePerSecond = 40f;
    public float healPerSecond = 8f;

    public int Hits { get; private set; }

    private readonly List<Character> dying = [];

    protected override void Update()
    {
        if (team == null) return;
        var c = Transform.Position;
        var dt = Time.DeltaTime;
        dying.Clear();
        foreach (var member in team.CharactersInTeam)
        {
            if (member.IsDead || member.IsDestroyed) continue;
            var health = member.GetComponent<Health>();
            if (health == null) continue;
            var p = member.Transform.Position;
            var inside = MathF.Abs(p.X - c.X) <= halfSize.X && MathF.Abs(p.Z - c.Z) <= halfSize.Y;
            if (inside)
            {
                health.CurrentHealth -= damagePerSecond * dt;
                if (health.CurrentHealth <= 0) dying.Add(member);
            }
            else if (health.CurrentHealth < health.MaxHealth)
            {
                health.CurrentHealth = MathF.Min(health.MaxHealth, health.CurrentHealth + healPerSecond * dt);
            }
        }
        foreach (var member in dying)
        {
            Hits++;
            member.Kill(0.4f);
        }
    }
}
