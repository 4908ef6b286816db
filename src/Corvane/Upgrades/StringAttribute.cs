namespace Corvane.Upgrades;

/// <summary>An attribute whose value is a string, possibly the name of a scene.</summary>
public class StringAttribute : Attribute<string?>
{
    /// <summary>Marks a string that names a scene.</summary>
    public bool isSceneAttribute;

    public bool IsSceneAttribute => isSceneAttribute;
}
