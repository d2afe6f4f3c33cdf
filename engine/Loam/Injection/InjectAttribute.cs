namespace Loam.Injection;

/// <summary>
/// Marks a field, property or method for injection. Fields and properties receive the binding of their
/// declared type (under <see cref="Id"/> when given); a method is called once with every parameter resolved
/// the same way, after the fields and properties. A required member with nothing bound for it fails when the
/// component is injected, naming the component, its object and the member.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Parameter)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Injects the binding of the member's type made without an identifier.</summary>
    public InjectAttribute() { }

    /// <summary>Injects the binding of the member's type made under <paramref name="id"/>.</summary>
    public InjectAttribute(string id) => Id = id;

    /// <summary>The identifier the binding was made under, or null for the plain binding.</summary>
    public string? Id { get; set; }

    /// <summary>When true, a member with nothing bound for it is left as it is instead of failing.</summary>
    public bool Optional { get; set; }
}
