using Loam.Scenes;

namespace Loam.Injection;

/// <summary>
/// A factory of pooled components whose spawns take a parameter record (<typeparamref name="TParam"/>), handed to
/// the instance's spawn hook together with the pool. Declared, bound and injected like <see cref="PoolFactory{TValue}"/>.
/// </summary>
public class PoolFactory<TParam, TValue> where TValue : Component
{
    /// <summary>The pool behind this factory; set when the factory is bound.</summary>
    public MemoryPool<TValue> Pool { get; internal init; } = null!;

    /// <summary>Takes an instance from the pool: its object is activated, then its spawn hook receives <paramref name="param"/> and the pool.</summary>
    public virtual TValue Create(TParam param) => Pool.Spawn(param);
}
