using Engine;

namespace Delvrun;

/// <summary>How many gems a normal gem, a big gem and a chest are worth.</summary>
public sealed class CollectableGemStatsSO : DataAsset
{
    public int NormalGemValue;
    public int BigGemValue;
    public int ChestValue;
}
