using Loam.Injection;
using Loam.Particles;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// A pooled fire that keeps burning: spawning plays the particle system on its object, and it burns until someone
/// calls <see cref="Dispose"/>. Pooled copies are silent: the particle system is stopped when the copy is created.
/// </summary>
public class FireStand : AbstractBehaviour, IPoolable<IMemoryPool>, IFireStand
{
    /// <summary>The pool that lent this instance out, while it is spawned.</summary>
    [NotSceneField] public IMemoryPool? pool;

    private ParticleSystem? _particleSystem;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _particleSystem = GetComponent<ParticleSystem>();
        _particleSystem?.Stop(true, true);
    }

    /// <summary>The spawn hook: remembers the pool and lights the fire.</summary>
    public void OnSpawned(IMemoryPool pool)
    {
        this.pool = pool;
        _particleSystem?.Play();
    }

    /// <summary>The despawn hook: puts the fire out.</summary>
    public void OnDespawned()
    {
        _particleSystem?.Stop(true, true);
        pool = null;
    }

    /// <summary>Puts the fire out and gives it back to its pool; a fire already given back stays as it is.</summary>
    public void Dispose() => pool?.Despawn(this);

    /// <summary>The factory type <see cref="FireStandFactory"/> binds.</summary>
    public class Factory : PoolFactory<FireStand>;
}
