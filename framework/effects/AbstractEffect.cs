using System.Numerics;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;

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
    private static readonly Action<AbstractEffect> HideLater = static e => e.Hide();

    /// <summary>The pool that lent this instance out, while it is spawned.</summary>
    [NotSceneField] public IMemoryPool? pool;

    private TweenHandle hideCall;

    /// <summary>The despawn hook: forgets the pool and any hide still scheduled for this showing.</summary>
    public virtual void OnDespawned()
    {
        // A showing given back early must not have its timer hide the next showing of the same instance.
        hideCall.Kill();
        pool = null;
    }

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

    /// <summary>
    /// Schedules <see cref="Hide"/> after <paramref name="seconds"/> of game time (or real time with
    /// <paramref name="unscaled"/>), cancelled when the instance goes back to its pool first. Pooled delayed calls:
    /// scheduling allocates nothing.
    /// </summary>
    protected void HideAfter(float seconds, bool unscaled = false)
    {
        hideCall.Kill();
        hideCall = Tween.Delay<AbstractEffect>(seconds, this, HideLater, unscaled);
    }

    /// <summary>The factory type installers bind, one per kind, under the kind's name.</summary>
    public class Factory : PoolFactory<AbstractEffect>;
}
