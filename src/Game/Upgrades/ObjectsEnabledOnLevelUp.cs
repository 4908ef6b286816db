using Engine;

namespace Ramparo;

/// <summary>The objects shown at one upgrade level.</summary>
public sealed class ObjectsEnabledOnLevelUp
{
    public List<SceneObject?> ObjectsEnabled = [];
}
