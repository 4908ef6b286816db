namespace Corvane.Upgrades.Attributes;

/// <summary>Gives a value for a level.</summary>
public interface IAttributeValue<T>
{
    T GetValue(int level);
}
