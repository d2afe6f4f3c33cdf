using Loam.Scenes;

namespace Loam.Injection;

/// <summary>
/// A factory of pooled components without spawn parameters. A pooled base declares its own factory type
/// deriving from this one (a nested <c>Factory</c> class), an installer binds it with
/// <see cref="Container.BindFactory{TValue, TFactory}"/>, and consumers receive it by injection.
/// </summary>
public class PoolFactory<TValue> where TValue : Component
{
    /// <summary>The pool behind this factory; set when the factory is bound.</summary>
    public MemoryPool<TValue> Pool { get; internal init; } = null!;

    /// <summary>Takes an instance from the pool: its object is activated, then its spawn hook receives the pool.</summary>
    public virtual TValue Create() => Pool.Spawn();
}
