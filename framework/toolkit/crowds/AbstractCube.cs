using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Base of a levelled cube of the merge-and-shoot module. A cube comes from the pool of <see cref="CubeFactory"/>
/// (<see cref="isCubeFromFabrika"/>) or is placed in the scene with the tag "Cube"; the pool activates a pooled cube and
/// then calls <see cref="OnSpawned"/>, and <see cref="Dispose"/> gives it back (a scene cube is destroyed instead),
/// after which the pool calls <see cref="OnDespawned"/>. Only cubes in play (<see cref="isCubePlay"/>) merge or are
/// found as partners; a held cube is out of play.
/// </summary>
public abstract class AbstractCube : AbstractBehaviour, IPoolable<IMemoryPool>, IDisposable
{
    /// <summary>The pool that lent this cube out, while it is spawned.</summary>
    [NotSceneField] public IMemoryPool? pool;

    /// <summary>Made by the pool; false for a cube placed in the scene.</summary>
    [ReadOnly] public bool isCubeFromFabrika = true;

    /// <summary>The cube takes part: it can merge and be found as a target.</summary>
    [ReadOnly] public bool isCubePlay = true;

    /// <summary>The cube's level: an index into the configuration's materials.</summary>
    [ReadOnly] public int levelCube;

    /// <summary>The despawn hook: forgets the pool.</summary>
    public virtual void OnDespawned() => pool = null;

    /// <summary>The spawn hook: remembers where to give the cube back.</summary>
    public virtual void OnSpawned(IMemoryPool pool) => this.pool = pool;

    /// <summary>Ends the cube's use: back to its pool, or destroyed when it was placed in the scene.</summary>
    public virtual void Dispose()
    {
        if (isCubeFromFabrika) pool?.Despawn(this);
        else Scene.Destroy(SceneObject);
    }

    /// <summary>Grows into view over <paramref name="dur"/> seconds.</summary>
    public virtual void ShowSize(float dur) { }

    /// <summary>Holds the cube at <paramref name="parent"/>, out of play.</summary>
    public virtual void InHold(Transform parent) { }

    /// <summary>Shoots the cube forward.</summary>
    public virtual void GoForward() { }

    /// <summary>Hops the cube toward its nearest matching target.</summary>
    public virtual void Jump() { }

    /// <summary>Gives the cube the level <paramref name="newLevelCube"/>.</summary>
    public virtual void SetLevelCube(int newLevelCube) => levelCube = newLevelCube;

    /// <summary>The factory type <see cref="CubeFactory"/> binds.</summary>
    public class Factory : PoolFactory<AbstractCube>;
}
