/*
 * Follows pooled projectiles through their life: Bullet2Manager.Shot takes one from the factory's
 * pool and lists it as active, frames move it towards its finish point, and arrival or a hit
 * returns it to the pool. The manager's list and the pool's counts have to agree at both ends of
 * that path, and returning a projectile twice must change nothing. Manager and factory have to be
 * in the scene before the level starts, which is why the helpers add them first.
 */
using System.Numerics;

namespace Bramble.Tests.toolkit.projectiles;

public class Bullet2Tests
{
    private static (ProjectileLevel level, Bullet2Manager manager) Level(int poolSize = 2)
    {
        var level = new ProjectileLevel();
        var manager = Bullets(level, poolSize);
        level.Start();
        return (level, manager);
    }

    /// <summary>
    /// Manager and factory sit on one object. Pool size and template are set before level.Start is
    /// called, so they are in place when the pool is needed.
    /// </summary>
    private static Bullet2Manager Bullets(ProjectileLevel level, int poolSize)
    {
        var holder = level.Add("Bullets2");
        var manager = holder.AddComponent<Bullet2Manager>();
        var factory = holder.AddComponent<Bullet2Factory>();
        factory.poolSize = poolSize;
        factory.TemplateBullet2 = ProjectileLevel.Template<Bullet2_std>("Bullet2");
        return manager;
    }

    [Fact]
    public void AShotAtDefaultSpeedGlidesStraightArrivesWithinASecondAndGoesBack()
    {
        var (level, manager) = Level();
        var pool = manager.bullet2Factory.Pool;
        manager.Shot(Vector3.Zero, new Vector3(0, 0, 30));
        var bullet = Assert.Single(manager.ListActivBullet2);
        Assert.Equal(Vector3.Zero, bullet.Transform.Position);

        level.Host.RunSeconds(0.5f);
        // 15 units in half a second means a default speed of 30 units a second, or 0.6 a frame at
        // 0.02 s.
        Assert.Equal(new Vector3(0, 0, 15), bullet.Transform.Position, new Vector3Near(1e-3f));

        // 29.5 units in flight is still more than 0.5 away from the end; the frame after reaches it.
        level.Host.RunSeconds(0.46f);
        // After 0.96 s it has flown about 28.8 units and is 1.2 short of the end, so it must still
        // be active. A few frames later it comes within the arrival distance.
        Assert.True(bullet.SceneObject.ActiveSelf);
        Assert.InRange(bullet.Transform.Position.Z, 28f, 29.5f);
        level.Host.RunSeconds(0.06f);

        Assert.Empty(manager.ListActivBullet2);
        Assert.False(bullet.SceneObject.ActiveSelf);
        // NumTotal stays at the pool size: the projectile was put back, not destroyed, and no
        // extra one was made.
        Assert.Equal((2, 0), (pool.NumTotal, pool.NumActive));
        Assert.Equal(Vector3.Zero, bullet.Transform.Position);
        Assert.False(((Bullet2_std)bullet).isFly);
    }

    [Fact]
    public void AFastProjectileStopsOnItsFinishPointRatherThanPassingIt()
    {
        var (level, manager) = Level();
        manager.speed_bullet = 1000f; // 20 units a frame
        manager.Shot(Vector3.Zero, new Vector3(0, 0, 30));
        var bullet = manager.ListActivBullet2.Single();
        level.Host.Step();
        Assert.Equal(20f, bullet.Transform.Position.Z, 3);
        // Overshooting to 40 would leave it 10 away and flying for ever; it lands on 30 and is removed.
        level.Host.Step();
        Assert.Empty(manager.ListActivBullet2);
    }

    [Fact]
    public void AHitReturnsItOnceAndLaterHitsOrArrivalsChangeNothing()
    {
        // With a single pooled object, a double return would show in the counts, and the next shot
        // has to reuse this very instance.
        var (level, manager) = Level(poolSize: 1);
        var pool = manager.bullet2Factory.Pool;
        manager.Shot(Vector3.Zero, new Vector3(0, 0, 30));
        var bullet = manager.ListActivBullet2.Single();
        level.Host.RunSeconds(0.2f);

        manager.Bullet2HitTarget(bullet);
        Assert.Empty(manager.ListActivBullet2);
        Assert.Equal(0, pool.NumActive);
        // A second hit and a direct removal stand for events that reach a projectile already
        // returned, such as a hit and an arrival close together.
        manager.Bullet2HitTarget(bullet);
        manager.DelBullet2(bullet);
        Assert.Equal((1, 0), (pool.NumTotal, pool.NumActive));

        // The pooled copy does not fly on, and the next shot reuses it from its own start.
        level.Host.RunSeconds(1f);
        // A whole second passes to show that a returned projectile no longer moves; leftover
        // flight would carry it away from zero.
        Assert.Equal(Vector3.Zero, bullet.Transform.Position);
        manager.Shot(new Vector3(5, 0, 0), new Vector3(5, 0, 10));
        Assert.Same(bullet, manager.ListActivBullet2.Single());
        Assert.Equal(new Vector3(5, 0, 0), bullet.Transform.Position);
    }

    [Fact]
    public void ProjectilesStandStillWhileTheirStateIsPaused()
    {
        var level = new ProjectileLevel();
        var pause = level.Scene.CreateObject("Pause").AddComponent<SceneState>();
        var manager = Bullets(level, 2);
        level.Start();
        manager.Shot(Vector3.Zero, new Vector3(0, 0, 30));
        var bullet = manager.ListActivBullet2.Single();
        level.Host.RunSeconds(0.2f);
        var z = bullet.Transform.Position.Z;

        // Pushing another state pauses the one the projectiles run in. Two seconds would be ample
        // to finish the flight, so an unchanged z proves that they stood still.
        level.States.Push(pause);
        level.Host.RunSeconds(2f);
        Assert.Equal(z, bullet.Transform.Position.Z);
        level.States.Pop(pause);
        // About 6 of the 30 units were flown before the pause; the other 24 take 0.8 s, so one
        // second is enough if the flight resumes where it stopped.
        level.Host.RunSeconds(1f);
        Assert.Empty(manager.ListActivBullet2);
    }
}
