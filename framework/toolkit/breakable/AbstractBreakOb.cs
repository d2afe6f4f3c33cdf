using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Base of a pooled piece of a broken object. The pool activates the piece and calls <see cref="OnSpawned"/> with
/// the built mesh; the break then shows it at once (<see cref="ShowOnScane"/>) or parks it out of sight
/// (<see cref="LazyStart"/>) until <see cref="LazyFinish_ShowOnScane"/>. It goes back to its pool only through
/// <see cref="Dispose"/>, after which the pool calls <see cref="OnDespawned"/>.
/// </summary>
public abstract class AbstractBreakOb : AbstractBehaviour, IPoolable<ParamBreakObFactory, IMemoryPool>, IDisposable
{
    /// <summary>The pool that lent this piece out, while it is spawned.</summary>
    [NotSceneField] public IMemoryPool? pool;

    /// <summary>The despawn hook: forgets the pool.</summary>
    public virtual void OnDespawned() => pool = null;

    /// <summary>The spawn hook: takes the piece's mesh and placement and remembers the pool.</summary>
    public virtual void OnSpawned(ParamBreakObFactory paramBreakObFactory, IMemoryPool pool) => this.pool = pool;

    /// <summary>Gives the piece back to its pool.</summary>
    public virtual void Dispose() => pool?.Despawn(this);

    /// <summary>Puts the piece where it broke off and lets it fall.</summary>
    public virtual void ShowOnScane() { }

    /// <summary>Parks the piece out of sight, held still, until the lazy break reveals it.</summary>
    public virtual void LazyStart() { }

    /// <summary>Reveals a parked piece where it broke off and lets it fall.</summary>
    public virtual void LazyFinish_ShowOnScane() { }

    /// <summary>The factory type the installer binds: spawns take a <see cref="ParamBreakObFactory"/>.</summary>
    public class Factory : PoolFactory<ParamBreakObFactory, AbstractBreakOb>;
}
