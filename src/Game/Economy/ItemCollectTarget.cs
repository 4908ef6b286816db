using Engine;

namespace Delvrun;

/// <summary>Marks the point on the player's model where carried items are attached; the last one created wins.</summary>
public sealed class ItemCollectTarget : Behaviour
{
    public static Transform? Target;

    protected override void Awake() => Target = Transform;
}
