namespace Loam.Injection;

/// <summary>
/// A component that makes its object the root of a sub-context: installers on that object and under it bind
/// there, and components there resolve from it first, then from the contexts around it. <see cref="SubContext"/>
/// is the plain marker; a component type may implement this itself to always open its own context.
/// </summary>
public interface ISubContextRoot;
