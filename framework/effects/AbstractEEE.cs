using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Base of the pooled object of an empty module skeleton. An instance is pooled (inactive, under <see cref="EEEFactory"/>, <see cref="pool"/> empty) or live;
/// <see cref="Dispose"/> gives it back, after which the pool calls <see cref="OnDespawned"/>, deactivates it and puts
/// it back under the installer.
/// </summary>
public abstract class AbstractEEE : AbstractBehaviour, IPoolable<IMemoryPool>, IDisposable
{
    /// <summary>The pool that lent this instance out, while it is live.</summary>
    [NotSceneField] public IMemoryPool? pool;

    /// <summary>The despawn hook: forgets the pool.</summary>
    public virtual void OnDespawned() => pool = null;

    /// <summary>The spawn hook: remembers where to give the instance back.</summary>
    public virtual void OnSpawned(IMemoryPool pool) => this.pool = pool;

    /// <summary>Gives the instance back to its pool; one already given back stays as it is.</summary>
    public virtual void Dispose() => pool?.Despawn(this);

    /// <summary>The module's one action.</summary>
    public abstract void Do1();

    /// <summary>The factory type <see cref="EEEFactory"/> binds.</summary>
    public class Factory : PoolFactory<AbstractEEE>;
}
