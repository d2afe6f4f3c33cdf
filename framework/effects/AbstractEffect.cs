using System.Numerics;
using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Base of a pooled effect. An instance is either pooled (inactive, under its installer, <see cref="pool"/> empty)
/// or spawned (active, <see cref="pool"/> set). The pool activates the object and then calls
/// <see cref="OnSpawned"/>; <see cref="Show"/> places it; <see cref="Hide"/> gives it back, after which the pool calls
/// <see cref="OnDespawned"/>, deactivates the object and puts it back under the installer. An instance is never
/// destroyed during play: whoever calls <see cref="Hide"/> must not use it afterwards.
/// </summary>
public abstract class AbstractEffect : AbstractBehaviour, IPoolable<IMemoryPool>
{
    /// <summary>The pool that lent this instance out, while it is spawned.</summary>
    [NotSceneField] public IMemoryPool? pool;

    /// <summary>The despawn hook: forgets the pool.</summary>
    public virtual void OnDespawned() => pool = null;

    /// <summary>The spawn hook: remembers where to give the instance back.</summary>
    public virtual void OnSpawned(IMemoryPool pool) => this.pool = pool;

    /// <summary>Places the instance at the world position <paramref name="pos"/>.</summary>
    public virtual void Show(Vector3 pos) => Transform.Position = pos;

    /// <summary>Gives the instance back to its pool; an instance that is already pooled stays as it is.</summary>
    public virtual void Hide()
    {
        // A timer and the caller may both hide the same showing; the second one must not reach a pool it left.
        pool?.Despawn(this);
    }

    /// <summary>The factory type installers bind, one per kind, under the kind's name.</summary>
    public class Factory : PoolFactory<AbstractEffect>;
}
