/*
 * Checks pooled factories from end to end: filling at install, spawning, returning, growing, and
 * coping with destroyed copies or a destroyed holder. Level builds a scene whose installers bind
 * two puff factories by name and one bullet factory, and PuffUser receives them by injection. The
 * pooled components record their hooks and the pool that lent them, so tests can check the order
 * of activation, hook calls and reparenting. Most expectations are triples of total, active and
 * inactive copies, where the total equals the sum of the other two.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;

namespace Loam.Tests.Injection;

public sealed record Shot(Vector3 From);

public abstract class AbstractPuff : Behaviour, IPoolable<IMemoryPool>
{
    public IMemoryPool? pool;
    public List<string> Log = new();
    [Inject] public IClock clock = null!;

    /// <summary>
    /// The active flag is logged inside the hook so that tests can see on which side of activation
    /// the pool calls it. The pool is stored because Hide needs it for the way back.
    /// </summary>
    public virtual void OnSpawned(IMemoryPool p)
    {
        Log.Add($"spawned active={SceneObject.ActiveSelf}");
        pool = p;
    }

    public virtual void OnDespawned()
    {
        Log.Add($"despawned active={SceneObject.ActiveSelf}");
        pool = null;
    }

    /// <summary>
    /// Valid only between OnSpawned and OnDespawned, since the latter clears the pool field. A
    /// second call in a row would hit null here and never reach the pool, so tests of double
    /// returns keep their own reference to the pool.
    /// </summary>
    public void Hide() => pool!.Despawn(this);

    protected internal override void Awake() => Log.Add("awake clock=" + (clock is not null));

    public sealed class Factory : PoolFactory<AbstractPuff>;
}

public sealed class Puff : AbstractPuff;

public sealed class Bullet : Behaviour, IPoolable<Shot, IMemoryPool>
{
    public Shot? shot;
    public IMemoryPool? pool;

    public void OnSpawned(Shot s, IMemoryPool p)
    {
        shot = s;
        pool = p;
        Transform.Position = s.From;
    }

    public void OnDespawned() => pool = null;

    public sealed class Factory : PoolFactory<Shot, Bullet>;
}

public enum Kind { DropWater = 10, Toxic = 11 }

/// <summary>An installer of the pooled-object pattern: one factory per row, under the kind's name.</summary>
public sealed class PuffFactory : InstallerBehaviour
{
    public (Kind kind, AbstractPuff template, int size)[] rows = [];

    public override void InstallBindings()
    {
        // The enum name is the binding id, so Kind.DropWater is bound as "DropWater" and must
        // match the id in PuffUser's Inject attributes. Without distinct ids the two rows would
        // bind the same factory type twice with nothing to tell them apart. The installer's own
        // Transform becomes the holder of the stored copies.
        foreach (var (kind, template, size) in rows)
            Container.BindFactory<AbstractPuff, AbstractPuff.Factory>(template, size, Transform, kind.ToString());
    }
}

public sealed class BulletFactory : InstallerBehaviour
{
    public Bullet template = null!;
    public int poolSize = 2;

    public override void InstallBindings() => Container.BindFactory<Shot, Bullet, Bullet.Factory>(template, poolSize, Transform);
}

public sealed class PuffUser : Behaviour
{
    [Inject("DropWater")] public AbstractPuff.Factory DropWater_Factory = null!;
    [Inject("Toxic")] public AbstractPuff.Factory Toxic_Factory = null!;
    [Inject] public Bullet.Factory bullets = null!;
}

public class MemoryPoolTests
{
    private static (PuffUser user, SceneObject puffs, SceneObject guns) Level(int dropSize = 2) => Level(out _, dropSize);

    /// <summary>
    /// Rows and templates must be set before SetActiveScene, because installing happens during that
    /// call and reads them. The templates are created outside the scene, so they add nothing to the
    /// child counts under the holders. The pools start with dropSize, 1 and 2 copies for drop,
    /// toxic and bullet.
    /// </summary>
    private static (PuffUser user, SceneObject puffs, SceneObject guns) Level(out HeadlessHost host, int dropSize = 2)
    {
        host = Build.Host(out _);
        var scene = new Scene("level");
        scene.CreateObject("Services").With<ClockService>();
        var drop = new SceneObject("Drop").With<Puff>();
        var toxic = new SceneObject("Toxic").With<Puff>();
        var puffs = scene.CreateObject("Puffs");
        puffs.With<PuffFactory>().rows = [(Kind.DropWater, drop, dropSize), (Kind.Toxic, toxic, 1)];
        var guns = scene.CreateObject("Guns");
        guns.With<BulletFactory>().template = new SceneObject("Bullet").With<Bullet>();
        var user = scene.CreateObject("User").With<PuffUser>();
        host.Engine.SetActiveScene(scene);
        return (user, puffs, guns);
    }

    [Fact]
    public void PoolsMakeTheirInitialCopiesInjectedInactiveAndNotYetCreated()
    {
        var (user, puffs, _) = Level(dropSize: 3);
        var pool = user.DropWater_Factory.Pool;
        Assert.Equal((3, 0, 3), (pool.NumTotal, pool.NumActive, pool.NumInactive));
        Assert.Equal(1, user.Toxic_Factory.Pool.NumTotal);
        // Both puff pools share one holder: 3 drop copies plus 1 toxic copy make 4 children.
        Assert.Equal(4, puffs.Transform.ChildCount);
        foreach (var child in puffs.Transform.Children)
        {
            var puff = child.SceneObject.GetComponent<AbstractPuff>()!;
            Assert.False(child.SceneObject.ActiveSelf);
            Assert.NotNull(puff.clock);
            Assert.False(puff.IsAwake);
        }
    }

    [Fact]
    public void SpawnActivatesThenCallsTheHookAndDespawnReturnsUnderThePool()
    {
        var (user, puffs, _) = Level();
        var elsewhere = puffs.Scene!.CreateObject("Elsewhere");
        var puff = user.DropWater_Factory.Create();
        // Awake is logged at the first spawn because the copy was stored inactive until then. It
        // comes before the hook, so OnSpawned can rely on a component that is already awake and
        // injected.
        Assert.Equal(["awake clock=True", "spawned active=True"], puff.Log);
        Assert.Same(user.DropWater_Factory.Pool, puff.pool);
        Assert.Equal("Drop", puff.Name);
        puff.Transform.SetParent(elsewhere.Transform);

        puff.Log.Clear();
        // The puff was moved to another parent first, so ending up under the holder proves that
        // Despawn reparents it. The log shows the hook running while the object is still active.
        puff.Hide();

        Assert.Equal(["despawned active=True"], puff.Log);
        Assert.Null(puff.pool);
        Assert.False(puff.SceneObject.ActiveSelf);
        Assert.Same(puffs.Transform, puff.Transform.Parent);
        Assert.Equal((0, 2), (user.DropWater_Factory.Pool.NumActive, user.DropWater_Factory.Pool.NumInactive));
    }

    [Fact]
    public void PoolsGrowOnDemandAndKeepEveryCopyForReuse()
    {
        var (user, _, _) = Level(dropSize: 2);
        var factory = user.DropWater_Factory;
        // ToList runs the lazy query exactly once; without it every later enumeration would call
        // Create again and change the counts. The third request exceeds the initial size of 2 and
        // makes the pool grow.
        var shown = Enumerable.Range(0, 3).Select(_ => factory.Create()).ToList();
        Assert.Equal(3, shown.Distinct().Count());
        Assert.Equal((3, 3, 0), (factory.Pool.NumTotal, factory.Pool.NumActive, factory.Pool.NumInactive));
        Assert.NotNull(shown[2].clock);
        foreach (var p in shown) p.Hide();
        Assert.Equal((3, 0, 3), (factory.Pool.NumTotal, factory.Pool.NumActive, factory.Pool.NumInactive));
        // Compared as a set, so the test does not depend on the order in which the pool hands
        // copies back.
        var again = Enumerable.Range(0, 3).Select(_ => factory.Create()).ToHashSet();
        Assert.True(again.SetEquals(shown));
        Assert.Equal(3, factory.Pool.NumTotal);
    }

    [Fact]
    public void GivingBackAnInstanceThatIsNotSpawnedFails()
    {
        var (user, _, _) = Level();
        var pool = user.DropWater_Factory.Pool;
        var puff = user.DropWater_Factory.Create();
        // Taken before Hide, which clears puff.pool.
        var lender = puff.pool!;
        puff.Hide();

        var twice = Assert.Throws<InvalidOperationException>(() => lender.Despawn(puff));
        var other = user.DropWater_Factory.Create();
        // This puff is spawned, but by the other pool: being active is not enough, the pool must
        // have lent it itself.
        var foreign = Assert.Throws<InvalidOperationException>(() => user.Toxic_Factory.Pool.Despawn(other));

        Assert.Contains("Puff on 'Puffs/Drop'", twice.Message);
        Assert.Contains("not spawned", foreign.Message);
        // Neither failure left a second entry behind: two requests get two different copies.
        Assert.Equal((2, 1, 1), (pool.NumTotal, pool.NumActive, pool.NumInactive));
        // One copy is out and one is stored, so this request must get the stored one without
        // growth. A duplicate entry left by the failed calls could have returned the same copy
        // again.
        Assert.NotSame(other, user.DropWater_Factory.Create());
        Assert.Equal(2, pool.NumTotal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASpawnedInstanceDestroyedInsteadOfGivenBackLeavesThePoolWhenGivenBack(bool flushed)
    {
        var (user, puffs, _) = Level(out var host);
        var pool = user.DropWater_Factory.Pool;
        var elsewhere = puffs.Scene!.CreateObject("Elsewhere");
        var puff = user.DropWater_Factory.Create();
        var lender = puff.pool!;
        puff.Transform.SetParent(elsewhere.Transform);
        // Destroy marks the object, and the next Step carries it out. The two theory cases
        // therefore return an object that is merely marked and one that is already gone.
        Scene.Destroy(puff.SceneObject);
        if (flushed) host.Step();
        puff.Log.Clear();

        lender.Despawn(puff);
        // Unlike a second return of a live instance, repeating it for a destroyed one does not
        // throw and leaves the counts alone.
        lender.Despawn(puff);

        Assert.Empty(puff.Log);
        Assert.NotSame(puffs.Transform, puff.Transform.Parent);
        // The pool began with 2 copies; the destroyed one is dropped from the total and the
        // untouched one stays stored.
        Assert.Equal((1, 0, 1), (pool.NumTotal, pool.NumActive, pool.NumInactive));
        host.Step();
        Assert.True(puff.SceneObject.IsDestroyed);
        Assert.False(puff.SceneObject.ActiveInHierarchy);
        // The remaining copy and then a fresh one are handed out; the destroyed one never comes back.
        var next = new[] { user.DropWater_Factory.Create(), user.DropWater_Factory.Create() };
        Assert.DoesNotContain(puff, next);
        Assert.Equal((2, 2, 0), (pool.NumTotal, pool.NumActive, pool.NumInactive));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SpawningSkipsPooledCopiesThatWereDestroyedAndMakesAFreshOne(bool flushed)
    {
        var (user, puffs, _) = Level(out var host, dropSize: 2);
        var pool = user.DropWater_Factory.Pool;
        // The toxic copy lives under the same holder, so the name filter picks out the drop pool's
        // copies. ToList fixes the selection before destruction can change the child list.
        var stored = puffs.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name == "Drop").ToList();
        Assert.Equal(2, stored.Count);
        foreach (var o in stored) Scene.Destroy(o);
        if (flushed) host.Step();

        var puff = user.DropWater_Factory.Create();

        Assert.DoesNotContain(puff.SceneObject, stored);
        Assert.False(puff.SceneObject.IsDestroyRequested);
        Assert.True(puff.SceneObject.ActiveInHierarchy);
        Assert.Equal(["awake clock=True", "spawned active=True"], puff.Log);
        // Both stored copies are discarded and one new copy is made, so the total goes from 2 to
        // 1, not to 3.
        Assert.Equal((1, 1, 0), (pool.NumTotal, pool.NumActive, pool.NumInactive));
        puff.Hide();
        Assert.Same(puff, user.DropWater_Factory.Create());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APoolWhoseHolderWasDestroyedMakesNoCopiesUnderItAndDestroysWhatComesBack(bool flushed)
    {
        var (user, puffs, _) = Level(out var host);
        var elsewhere = puffs.Scene!.CreateObject("Elsewhere");
        var lent = user.DropWater_Factory.Create();
        // Moving the lent puff out of the holder's tree keeps it alive when the holder is
        // destroyed.
        lent.Transform.SetParent(elsewhere.Transform);
        var pool = lent.pool!;
        Scene.Destroy(puffs);
        if (flushed) host.Step();
        // Counted after the optional Step, because the flush may change the number of children.
        // The later comparison then shows just whether the failed Create added one.
        var stored = puffs.Transform.ChildCount;

        var e = Assert.Throws<InvalidOperationException>(() => user.DropWater_Factory.Create());
        Assert.Contains("'Puffs'", e.Message);
        Assert.Contains("destroyed", e.Message);
        Assert.Equal(stored, puffs.Transform.ChildCount);
        Assert.Equal(1, pool.NumActive);

        // With no holder left to store it under, the returned copy is itself marked for
        // destruction, and it still leaves the active count.
        pool.Despawn(lent);
        Assert.NotSame(puffs.Transform, lent.Transform.Parent);
        Assert.True(lent.SceneObject.IsDestroyRequested);
        Assert.Equal(0, pool.NumActive);
    }

    [Fact]
    public void SpawnsWithAParameterRecordPassItAndThePool()
    {
        var (user, _, guns) = Level();
        var shot = new Shot(new Vector3(1, 2, 3));
        var bullet = user.bullets.Create(shot);
        Assert.Same(shot, bullet.shot);
        Assert.Same(user.bullets.Pool, bullet.pool);
        Assert.Equal(shot.From, bullet.Transform.Position);
        user.bullets.Pool.Despawn(bullet);
        Assert.Null(bullet.pool);
        Assert.Same(guns.Transform, bullet.Transform.Parent);
    }

    [Fact]
    public void PooledCopiesWithAMissingBindingFailAtInstall()
    {
        var host = Build.Host(out _);
        var scene = new Scene("level");
        var puffs = scene.CreateObject("Puffs");
        // No clock service exists in this scene. The pool's one initial copy is made and injected
        // during install, so the missing binding surfaces when the scene is activated and not at
        // the first Create.
        puffs.With<PuffFactory>().rows = [(Kind.Toxic, new SceneObject("Toxic").With<Puff>(), 1)];
        var e = Assert.Throws<InjectionException>(() => host.Engine.SetActiveScene(scene));
        Assert.Contains("Puff on 'Puffs/Toxic'", e.Message);
        Assert.Contains("'clock'", e.Message);
    }
}
