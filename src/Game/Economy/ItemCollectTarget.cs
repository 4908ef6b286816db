using Engine;

namespace Delvrun;

/// <summary>Marks the point on the player's model where carried items are attached; the last one created wins.</summary>
public sealed class ItemCollectTarget : Behaviour
{
    public static Transform? Target;

    /// <summary>Items carried at once (a shovel, a crystal, a key) the point has room for from the start.</summary>
    public const int CarriedAhead = 4;

    protected override void Awake()
    {
        Target = Transform;
        Transform.MakeRoomForChildren(CarriedAhead);
    }
}
