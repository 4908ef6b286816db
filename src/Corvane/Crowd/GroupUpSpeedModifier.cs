using System.Numerics;
using Engine;

namespace Corvane.Character.Crowd;

/// <summary>
/// Pulls a straggler back to its team: once it is <see cref="Team.DynamicDistanceTriggerGroupUp"/> from the centre it
/// walks straight there at <see cref="CrowdSettings.groupUpMoveSpeed"/>, replacing its other movement, until within
/// <see cref="CrowdSettings.groupUpMinDistance"/>. Otherwise the movement passes scaled by the team's multiplier
/// (zero for a member with no team, so a lost member stands still).
/// </summary>
public sealed class GroupUpSpeedModifier : Behaviour, ISpeedModifier, IDirectionModifier
{
    public bool shouldGroupUp;
    public CrowdSettings? crowd;
    public Character? character;
    public byte priority = 2;

    public bool ShouldGroupUp
    {
        get => shouldGroupUp;
        set => shouldGroupUp = value;
    }

    protected override void Awake() => character = GetComponent<Character>();

    protected override void FixedUpdate()
    {
        var team = character?.Team;
        if (team == null) return;
        shouldGroupUp = Vector3.Distance(Transform.Position, team.CenterPosition) >= team.DynamicDistanceTriggerGroupUp;
    }

    public Vector3 ChangeSpeed(Vector3 value)
    {
        var team = character?.Team;
        if (shouldGroupUp)
        {
            if (team == null) return value;
            var d = team.CenterPosition - Transform.Position;
            d.Y = 0;
            var minDistance = crowd?.groupUpMinDistance ?? team.Settings?.groupUpMinDistance ?? 0.1f;
            var speed = crowd?.groupUpMoveSpeed ?? team.Settings?.groupUpMoveSpeed ?? 8f;
            var length = d.Length();
            return length > minDistance ? d / length * (speed * Time.FixedDeltaTime) : value;
        }
        return Scaled(value, team);
    }

    public Vector3 ChangeDirection(Vector3 value) => Scaled(value, character?.Team);

    public byte GetSpeedPriority() => priority;

    private static Vector3 Scaled(Vector3 value, Team? team)
    {
        var m = team?.GroupMoveSpeedMultiplier ?? 0f;
        return new Vector3(value.X * m, value.Y, value.Z * m);
    }
}
