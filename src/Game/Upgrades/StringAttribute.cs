using Engine;

namespace Corvane.Upgrades;

/// <summary>An attribute whose value is a string, possibly the name of a scene.</summary>
public class StringAttribute : Attribute<string?>
{
    [DataField] private bool isSceneAttribute;

    public bool IsSceneAttribute
    {
        get => isSceneAttribute;
        set => isSceneAttribute = value;
    }
}
