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

    /// <summary>The store the asset is bound to; a level asset made in code and never bound uses the running game's.</summary>
    public static IPreferenceStore StoreFor(DataAsset asset) =>
        (asset.IsBound ? asset.Binding.Preferences : EngineRuntime.Active?.Preferences)
        ?? throw new InvalidOperationException($"level asset '{asset.Name}' is read outside a running game");

    public static RandomSource RandomFor(DataAsset asset) =>
        (asset.IsBound ? asset.Binding.Random : EngineRuntime.Active?.Random)
        ?? throw new InvalidOperationException($"level asset '{asset.Name}' is read outside a running game");
}
