using Engine;

namespace Corvane.Levels;

/// <summary>Stable numbers for level assets, and the store and random source a level asset works with.</summary>
internal static class LevelAssetIds
{
    /// <summary>A hash of the asset's kind and name (FNV-1a), stable from run to run.</summary>
    public static int Of(DataAsset asset)
    {
        unchecked
        {
            var hash = 2166136261u;
            foreach (var ch in asset.GetType().Name + "/" + asset.Name)
            {
                hash ^= ch;
                hash *= 16777619u;
            }
            return (int)(hash & 0x7fffffff);
        }
    }

    public static IPreferenceStore StoreFor(DataAsset asset) =>
        EngineRuntime.Active?.Preferences
        ?? throw new InvalidOperationException($"level asset '{asset.Name}' is read outside a running game");

    public static RandomSource RandomFor(DataAsset asset) =>
        EngineRuntime.Active?.Random
        ?? throw new InvalidOperationException($"level asset '{asset.Name}' is read outside a running game");
}
