using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Base of a pooled floating text. A text is pooled (inactive, under <see cref="TextFactory"/>, <see cref="pool"/>
/// empty) or live (active, rising). The pool activates it and calls <see cref="OnSpawned"/>; the manager places it
/// and calls <see cref="GoToUp(string)"/>; <see cref="Dispose"/> gives it back, after which the pool calls
/// <see cref="OnDespawned"/>, deactivates it and puts it back under the installer.
/// </summary>
public abstract class AbstractText : AbstractBehaviour, IPoolable<IMemoryPool>, IDisposable
{
    /// <summary>The pool that lent this text out, while it is live.</summary>
    [NotSceneField] public IMemoryPool? pool;

    /// <summary>The despawn hook: forgets the pool.</summary>
    public virtual void OnDespawned() => pool = null;

    /// <summary>The spawn hook: remembers where to give the text back.</summary>
    public virtual void OnSpawned(IMemoryPool pool) => this.pool = pool;

    /// <summary>Gives the text back to its pool; a text already given back stays as it is.</summary>
    public virtual void Dispose()
    {
        // Only the manager's Del calls this, and only once per showing; the guard keeps a stray second call harmless.
        pool?.Despawn(this);
    }

    /// <summary>Shows <paramref name="textToUp"/> and lets it rise by the configured height.</summary>
    public abstract void GoToUp(string textToUp);

    /// <summary>Shows <paramref name="textToUp"/> at font size <paramref name="sizeText"/> and lets it rise <paramref name="HightAnim"/> units.</summary>
    public abstract void GoToUp(string textToUp, float sizeText, float HightAnim);

    /// <summary>The factory type <see cref="TextFactory"/> binds.</summary>
    public class Factory : PoolFactory<AbstractText>;
}
