/// <summary>Presence-and-size tests on collections.</summary>
public static class ICollectionExtensions
{
    /// <summary>True when the collection is present and holds at least one element.</summary>
    public static bool IsValidAndNotEmpty<T>(this ICollection<T>? collection) => collection != null && collection.Count > 0;

    /// <summary>True when the collection is absent or empty.</summary>
    public static bool IsInvalidOrEmpty<T>(this ICollection<T>? collection) => collection == null || collection.Count <= 0;
}
