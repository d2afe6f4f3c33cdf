namespace Loam.Injection;

/// <summary>What a binding is found by: the bound type and the identifier (null for the plain binding).</summary>
internal readonly record struct BindingKey(Type Type, string? Id)
{
    public override string ToString() => Id is null ? Type.Name : $"{Type.Name} (id \"{Id}\")";
}
