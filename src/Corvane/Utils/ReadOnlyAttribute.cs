namespace Corvane.ZuntUtils;

/// <summary>Marks a field that tools show but do not let anyone edit.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ReadOnlyAttribute : Attribute { }
