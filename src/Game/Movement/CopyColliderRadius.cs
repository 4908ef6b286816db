using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>Scales a flat visual to the size of a sphere collider: (2r, unchanged y, 2r).</summary>
public sealed class CopyColliderRadius : Behaviour
{
    public SphereCollider? SCollider;

    protected override void Awake()
    {
        if (SCollider == null) return;
        var r = SCollider.Radius;
        Transform.LocalScale = new Vector3(2 * r, Transform.LocalScale.Y, 2 * r);
    }
}
