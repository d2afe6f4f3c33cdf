using Loam.Injection;
using Loam.Particles;
using Loam.Scenes;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// A pooled explosion: spawning plays the particle system on its object, giving it back stops it. Pooled copies are
/// silent: the particle system is stopped when the copy is created.
/// </summary>
public class FireBoom : AbstractBehaviour, IPoolable<IMemoryPool>, IFireBoom
{
    private static readonly Action<FireBoom> DisposeLater = static b => b.Dispose();

    /// <summary>The pool that lent this instance out, while it is spawned.</summary>
    [NotSceneField] public IMemoryPool? pool;

    private ParticleSystem? _particleSystem;

    private TweenHandle disposeCall;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _particleSystem = GetComponent<ParticleSystem>();
        _particleSystem?.Stop(true, true);
    }

    /// <summary>The spawn hook: remembers the pool and starts the burst.</summary>
    public void OnSpawned(IMemoryPool pool)
    {
        this.pool = pool;
        _particleSystem?.Play();
    }

    /// <summary>The despawn hook: stops the burst, clearing what is left of it so a reused copy starts clean.</summary>
    public void OnDespawned()
    {
        // A burst given back early must not have its timer give back the next use of the same copy.
        disposeCall.Kill();
        _particleSystem?.Stop(true, true);
        pool = null;
    }

    /// <summary>Gives the burst back to its pool; a burst already given back stays as it is.</summary>
    public void Dispose() => pool?.Despawn(this);

    /// <summary>Gives the burst back after <paramref name="seconds"/> of game time (a pooled delayed call).</summary>
    internal void DisposeAfter(float seconds)
    {
        disposeCall.Kill();
        disposeCall = Tween.Delay(seconds, this, DisposeLater);
    }

    /// <summary>The factory type <see cref="FireBoomFactory"/> binds.</summary>
    public class Factory : PoolFactory<FireBoom>;
}
