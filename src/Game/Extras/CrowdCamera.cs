using System.Numerics;
using Engine;

namespace Delvrun.Extras;

/// <summary>Keeps the crowd in view: the camera trails the point between the leader and the crowd's centre, pulling back as the crowd grows.</summary>
public sealed class CrowdCamera : Behaviour
{
    public Transform? leader;
    public Corvane.Character.Crowd.Team? team;
    public Vector3 offset = new(0, 16, -12);

    private Vector3 focus;

    protected override void Start() => focus = leader?.Position ?? Vector3.Zero;

    protected override void LateUpdate()
    {
        if (leader == null) return;
        var centre = team is { CharactersGroupCount: > 0 } ? team.CenterPosition : leader.Position;
        var target = Vector3.Lerp(leader.Position, centre, 0.4f);
        focus = Vector3.Lerp(focus, target, MathF.Min(1, 4 * Time.DeltaTime));
        var pull = 1f + MathF.Min(0.8f, MathF.Sqrt(team?.CharactersGroupCount ?? 0) * 0.05f);
        Transform.Position = focus + offset * pull;
        Transform.LookAt(focus);
    }
}
