using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>Lays a lever's cable along the children of <see cref="linePoints"/>, at height 0.2.</summary>
public sealed class SwitchLeverLine : Behaviour
{
    /// <summary>Height the cable runs at.</summary>
    public const float CableHeight = 0.2f;

    /// <summary>Its children mark the cable's corners, in order.</summary>
    public Transform? linePoints;

    /// <summary>The line renderer on this object, found at creation.</summary>
    public LineRenderer? line;

    protected override void Awake() => line = GetComponent<LineRenderer>();

    protected override void Start()
    {
        if (line == null || linePoints == null) return;
        var count = linePoints.ChildCount;
        line.PositionCount = count;
        for (var i = 0; i < count; i++)
        {
            var p = linePoints.GetChild(i).LocalPosition;
            line.SetPosition(i, new Vector3(p.X, CableHeight, p.Z));
        }
    }
}
