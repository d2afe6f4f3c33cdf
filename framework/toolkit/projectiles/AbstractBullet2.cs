using Loam.Injection;

namespace Bramble;

/// <summary>
/// Base of a simple projectile. The pool activates the object and calls <see cref="OnSpawned"/> with the shot's
/// parameters and itself; <see cref="Dispose"/> (called by the manager only) gives the instance back, after which
/// the pool calls <see cref="OnDespawned"/> and deactivates it.
/// </summary>
public abstract class AbstractBullet2 : AbstractBehaviour, IPoolable<ParamBullet2Factory, IMemoryPool>, IDisposable
{
    /// <summary>The pool that lent this instance out, while it is spawned.</summary>
    protected IMemoryPool? pool;

    /// <summary>The despawn hook.</summary>
    public abstract void OnDespawned();

    /// <summary>The spawn hook: the shot's parameters and the pool to go back to.</summary>
    public abstract void OnSpawned(ParamBullet2Factory paramBullet2Factory, IMemoryPool pool);

    /// <summary>Resets the projectile and gives it back to its pool.</summary>
    public abstract void Dispose();

    /// <summary>The factory type <see cref="Bullet2Factory"/> binds.</summary>
    public class Factory : PoolFactory<ParamBullet2Factory, AbstractBullet2>;
}
