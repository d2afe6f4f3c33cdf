using System.Numerics;
using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Base of a pooled debris piece. An instance is pooled (inactive, under <see cref="DeadFactory"/>, <see cref="pool"/> empty) or live;
/// <see cref="Dispose"/> gives it back, after which the pool calls <see cref="OnDespawned"/>, deactivates it and puts
/// it back under the installer.
/// </summary>
public abstract class AbstractDead : AbstractBehaviour, IPoolable<IMemoryPool>, IDisposable
{
    /// <summary>The pool that lent this instance out, while it is live.</summary>
    [NotSceneField] public IMemoryPool? pool;

    /// <summary>The despawn hook: forgets the pool.</summary>
    public virtual void OnDespawned() => pool = null;

    /// <summary>The spawn hook: remembers where to give the instance back.</summary>
    public virtual void OnSpawned(IMemoryPool pool) => this.pool = pool;

    /// <summary>Gives the instance back to its pool; one already given back stays as it is.</summary>
    public virtual void Dispose() => pool?.Despawn(this);

    /// <summary>Throws the piece from the world position <paramref name="posMir"/> along <paramref name="dir"/>.</summary>
    public abstract void Fly(Vector3 posMir, Vector3 dir);

    /// <summary>The factory type <see cref="DeadFactory"/> binds.</summary>
    public class Factory : PoolFactory<AbstractDead>;
}
