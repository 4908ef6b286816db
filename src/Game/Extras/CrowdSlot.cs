using System.Numerics;
using Engine;

namespace Delvrun.Extras;

/// <summary>
/// Where one crowd member heads: its own point of the crowd's disc around the leader, so the members spread over an
/// area instead of piling onto one spot. The disc grows with the square root of the crowd's size.
/// </summary>
public sealed class CrowdSlot : Behaviour
{
    public Transform? leader;
    public Corvane.Character.Crowd.Team? team;

    /// <summary>The member's place in the unit disc, drawn once.</summary>
    public Vector2 unitOffset;

    /// <summary>Spacing between members, in world units.</summary>
    public float spacing = 0.9f;

    protected override void Update()
    {
        if (leader == null) return;
        var scale = spacing * MathF.Sqrt(Math.Max(1, team?.CharactersGroupCount ?? 1));
        // the slots trail a little behind the leader so it walks at the front
        Transform.Position = leader.Position + new Vector3(unitOffset.X * scale, 0, unitOffset.Y * scale - scale * 0.6f);
    }
}
