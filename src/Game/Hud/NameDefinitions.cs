namespace Delvrun;

/// <summary>Names that go with one country's flag.</summary>
[Serializable]
public sealed class NameDefinitions
{
    public Country country;
    public string[] names = [];
}
