namespace Engine;

/// <summary>
/// A shared piece of data (a currency, an upgrade, a level…) loaded from the content files and referenced by name.
/// Assets live for the whole run and are shared by reference.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name; saved keys built from it must stay stable.</summary>
    public string Name { get; set; } = "";

    /// <summary>Called once after every asset of the content set has been loaded and its references resolved.</summary>
    public virtual void OnLoaded() { }

    public static T Create<T>(string name) where T : DataAsset, new() => new() { Name = name };

    public override string ToString() => $"{Name} ({GetType().Name})";
}
