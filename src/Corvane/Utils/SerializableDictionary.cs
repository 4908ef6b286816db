namespace Corvane.ZuntUtils;

/// <summary>A map that scene builders and data files fill by key; the base of the typed dictionaries.</summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
}
