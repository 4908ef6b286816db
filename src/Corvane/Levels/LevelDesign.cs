using Engine;

namespace Corvane.Levels;

/// <summary>A slot for per-level design data.</summary>
public abstract class LevelDesign : DataAsset
{
}
