namespace Delvrun;

/// <summary>An amount of a named currency, with the amount before its last change.</summary>
[Serializable]
public class CurrencyDefinition
{
    public string name = "";
    public int oldValue;
    public int value;

    public CurrencyDefinition()
    {
    }

    public CurrencyDefinition(string name, int value)
    {
        this.name = name;
        this.value = value;
    }

    /// <summary>Copies the amount into the amount before.</summary>
    public void SetOldValue() => oldValue = value;

    public CurrencyDefinition Clone() => new(name, value) { oldValue = oldValue };
}
