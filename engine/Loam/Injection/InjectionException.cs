namespace Loam.Injection;

/// <summary>
/// A binding problem found while a context installs or a component is injected: a required member with
/// nothing bound for it, a type bound twice in one context, or a binding made into a context that is complete.
/// </summary>
public sealed class InjectionException : Exception
{
    /// <summary>Makes the error with a message that names what is wrong and where.</summary>
    public InjectionException(string message) : base(message) { }
}
