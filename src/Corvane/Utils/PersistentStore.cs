using Engine;

namespace Corvane.ZuntUtils;

/// <summary>Finds the store a persistent value works on.</summary>
internal static class PersistentStore
{
    public static IPreferenceStore Resolve(IPreferenceStore? bound) =>
        bound ?? EngineRuntime.Active?.Preferences
        ?? throw new InvalidOperationException("no running runtime to save into; pass a store to the persistent value");
}
