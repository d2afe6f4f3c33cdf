namespace Bramble;

/// <summary>Marks a data field as shown but not editable by scene tools; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute;
