using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Base of a pooled passer-by. The pool of <see cref="PasserFactory"/> activates a passer and then calls
/// <see cref="OnSpawned"/>; a zone then sends it running (<see cref="Run"/>) or strolling (<see cref="Walk"/>), and
/// <see cref="Dispose"/> gives it back, after which the pool calls <see cref="OnDespawned"/>.
/// </summary>
public abstract class AbstractPasser : AbstractBehaviour, IPoolable<IMemoryPool>, IDisposable
{
    /// <summary>The pool that lent this passer out, while it is spawned.</summary>
    [NotSceneField] public IMemoryPool? pool;

    /// <summary>The despawn hook: forgets the pool.</summary>
    public virtual void OnDespawned() => pool = null;

    /// <summary>The spawn hook: remembers where to give the passer back.</summary>
    public virtual void OnSpawned(IMemoryPool pool) => this.pool = pool;

    /// <summary>Gives the passer back to its pool; a passer already pooled stays as it is.</summary>
    public virtual void Dispose() => pool?.Despawn(this);

    /// <summary>Runs from a random point of <paramref name="fromZP"/> toward <paramref name="toZP"/> and on, away from the player.</summary>
    public virtual void Run(ZonaPasser fromZP, ZonaPasser toZP) { }

    /// <summary>Strolls from point to point of <paramref name="ZPW"/>.</summary>
    public virtual void Walk(ZonaPasserWalk ZPW) { }

    /// <summary>The factory type <see cref="PasserFactory"/> binds.</summary>
    public class Factory : PoolFactory<AbstractPasser>;
}
