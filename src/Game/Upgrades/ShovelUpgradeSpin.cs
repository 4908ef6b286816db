using System.Numerics;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>Turns and bobs a shovel on its stand; once the shovel has been taken in hand it keeps still.</summary>
public sealed class ShovelUpgradeSpin : Behaviour
{
    private Transform? stand;
    private Vector3 rest;

    protected override void Start()
    {
        stand = Transform.Parent;
        rest = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (Transform.Parent != stand) return;
        Transform.Rotate(new Vector3(0, 120f * Time.DeltaTime, 0), worldSpace: true);
        Transform.LocalPosition = rest + new Vector3(0, MathF.Sin(Time.GameTime * 3f) * 0.08f, 0);
    }
}
