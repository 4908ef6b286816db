namespace Engine;

/// <summary>
/// Marks a non-public field of a data asset or a plain record as set from the data files. Public fields and public
/// settable properties are set from the data files without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataFieldAttribute : Attribute
{
}
