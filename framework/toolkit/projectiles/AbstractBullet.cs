using System.Numerics;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Base of a pooled projectile. The pool activates the object and calls <see cref="OnSpawned"/> with the shot's
/// parameters and itself; the projectile then flies, is steered and reacts to hits through <see cref="Order"/>,
/// called by the manager only. <see cref="Dispose"/>, called by the manager's <see cref="IBulletManager.DelBullet"/>
/// only, resets it and gives it back, after which the pool calls <see cref="OnDespawned"/> and deactivates it.
/// </summary>
public abstract class AbstractBullet : AbstractBehaviour, IPoolable<ParamBulletFactory, IMemoryPool>, IDisposable
{
    /// <summary>The pool that lent this instance out, while it is spawned.</summary>
    protected IMemoryPool? pool;

    /// <summary>The despawn hook.</summary>
    public abstract void OnDespawned();

    /// <summary>The spawn hook: the shot's parameters and the pool to go back to.</summary>
    public abstract void OnSpawned(ParamBulletFactory paramBulletFactory, IMemoryPool pool);

    /// <summary>Resets the projectile and gives it back to its pool.</summary>
    public abstract void Dispose();

    /// <summary>
    /// The reaction to hitting a target of kind <paramref name="whereTargetBullet"/>; true when the target should take
    /// the hit.
    /// </summary>
    public abstract bool Order(BulletManager.WhereTargetBullet whereTargetBullet);

    /// <summary>Where the projectile hits from (world space).</summary>
    public abstract Vector3 GetPos();

    /// <summary>The factory type <see cref="BulletFactory"/> binds.</summary>
    public class Factory : PoolFactory<ParamBulletFactory, AbstractBullet>;
}
