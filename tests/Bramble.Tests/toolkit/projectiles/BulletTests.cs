/*
 * Covers the common behaviour of projectiles through Bullet_oneMat: steering, the sinking aim,
 * hits of each kind, the fade, pooling and targets marked on an ancestor. Tests take an unstarted
 * level from OneMat, start it and shoot, then let physics run or hand a hit to the manager
 * directly. Direct hits use targets away from the flight path, so that no real collision
 * interferes. A projectile's life is followed through isNeedVelosity (still steered),
 * isProcesSetColor (fading), isActiv (can still react to targets) and its place in
 * ListActivBullet, which it keeps until it is deleted.
 */
using System.Numerics;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Kind = Bramble.BulletManager.WhereTargetBullet;

namespace Bramble.Tests.toolkit.projectiles;

public class BulletTests
{
    /// <summary>
    /// Each call builds its own template and level and leaves the level unstarted, so a test can
    /// add states or boxes first. Speed stays at the level's default of 10.
    /// </summary>
    private static BulletLevel OneMat(float offsetUp = 0f, float speedDown = 0f, int poolSize = 2) =>
        new(BulletLevel.Template<Bullet_oneMat>("Bullet"), poolSize, offsetUp: offsetUp, speedDown: speedDown);

    [Fact]
    public void AProjectileFliesStraightAtItsTargetCarriedByTheGunThenFallsWithinHalfAUnit()
    {
        var level = OneMat().Start();
        var bullet = level.Shoot<Bullet_oneMat>(new Vector3(0, 2, 0), new Vector3(0, 2, 10));
        var body = bullet.GetComponent<Rigidbody>()!;
        Assert.Same(level.Gun.Transform, bullet.Transform.Parent);
        Assert.Equal(new Vector3(0, 2, 0), bullet.Transform.Position);
        // The velocity is the direction to the finish times the speed: straight along z at 10,
        // with no drop, since gravity stays off while the projectile is steered.
        Assert.Equal(new Vector3(0, 0, 10), body.Velocity, new Vector3Near(1e-4f));
        Assert.False(body.UseGravity);

        level.Host.RunSeconds(0.5f);
        Assert.True(bullet.isNeedVelosity);
        Assert.Equal(new Vector3(0, 2, 5), bullet.Transform.Position, new Vector3Near(0.05f));

        level.Host.RunUntil(() => !bullet.isNeedVelosity, 100);
        // Steering stops once the projectile is within half a unit of its aim, so it never has to
        // land on the point exactly.
        Assert.InRange(bullet.Transform.Position.Z, 9.5f, 10f);
        Assert.Null(bullet.Transform.Parent);
        Assert.True(body.UseGravity);
        level.Host.RunSeconds(0.5f);
        // From a height of 2 it must lose more than 0.8 in half a second, which shows that gravity
        // has taken over from the steering.
        Assert.True(bullet.Transform.Position.Y < 1.2f, $"it falls freely: {bullet.Transform.Position}");
        Assert.True(bullet.Transform.Position.Z > 10.5f, "and keeps its way forward");
        // Reaching the aim does not return the projectile to the pool; it only ends the steered
        // part of the flight.
        Assert.Contains(bullet, level.Manager.ListActivBullet);
    }

    [Fact]
    public void TheAimSitsAboveTheFinishAndSinksAtEveryPhysicsStepOfItsStateOnly()
    {
        var level = OneMat(offsetUp: 3f, speedDown: 0.01f);
        var pause = level.Scene.CreateObject("Pause").AddComponent<SceneState>();
        level.Start();
        // The finish is 40 units off, a flight of about 4 s, so the aim is still being steered for
        // during the few frames run here.
        var bullet = level.Shoot<Bullet_oneMat>(Vector3.Zero, new Vector3(0, 0, 40));
        // The spawn steers once: 3 up, less one step.
        Assert.Equal(new Vector3(0, 2.99f, 40), bullet.PosFinish, new Vector3Near(1e-5f));
        level.Host.Run(10);
        // Ten frames bring ten physics steps of 0.01 each: 2.99 - 0.10 = 2.89.
        Assert.Equal(new Vector3(0, 2.89f, 40), bullet.PosFinish, new Vector3Near(1e-4f));
        var velocity = bullet.GetComponent<Rigidbody>()!.Velocity;
        // The steering turns the velocity towards the raised aim without changing its length, so
        // the climb is paid for with a little forward speed.
        Assert.True(velocity.Y > 0f && MathF.Abs(velocity.Length() - 10f) < 1e-3f, $"heads up for the aim at full speed: {velocity}");

        // With another state on top of the stack the aim must stand still; if it kept sinking, ten
        // more frames would bring it to 2.79.
        level.Level.States.Push(pause);
        level.Host.Run(10);
        Assert.Equal(new Vector3(0, 2.89f, 40), bullet.PosFinish, new Vector3Near(1e-4f));
    }

    [Theory]
    [InlineData(Kind.enemyStaticElive)]
    [InlineData(Kind.enemyStaticDie)]
    [InlineData(Kind.enemyDinamicElive)]
    [InlineData(Kind.enemyDinamicDie)]
    [InlineData(Kind.objectStaticElive)]
    [InlineData(Kind.objectStaticDie)]
    public void EnemiesAndObjectsMakeItExplodeWhereItIsAndGoBack(Kind kind)
    {
        var level = OneMat().Start();
        // Built without a marker, so that RecordingTarget is the only one the hit can find.
        var target = level.Box("Target", new Vector3(0, 0, 50), Vector3.One, null);
        var marker = target.AddComponent<RecordingTarget>();
        marker.whereTargetBullet = kind;
        var bullet = level.Shoot<Bullet_oneMat>(new Vector3(1, 0, 0), new Vector3(1, 0, 10));
        level.Host.RunSeconds(0.2f);
        // Read before the hit, because going back to the pool resets the projectile's position.
        var at = bullet.Transform.Position;

        level.Manager.BulletHitTarget(bullet, target);

        // The explosion happens at the projectile, about (1, 0, 2), and not at the target 50 units
        // away; the target is told the same point.
        Assert.Equal([at], level.Booms.At);
        Assert.Equal([("Target", at)], marker.Log);
        Assert.Empty(level.Manager.ListActivBullet);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(0, level.Manager.bulletFactory.Pool.NumActive);
    }

    /// <summary>
    /// The null case is an object with no marker at all, which has to be treated like a wall.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(Kind.not)]
    [InlineData(Kind.wall)]
    [InlineData(Kind.ignor)]
    public void DullHitsEndTheFlightAndWhitenItIn15SecondsAfterWhichOnlyNeedDelTakesIt(Kind? kind)
    {
        var level = OneMat().Start();
        var target = level.Box("Dull", new Vector3(0, 0, 50), Vector3.One, kind);
        var enemy = level.Box("Enemy", new Vector3(5, 0, 50), Vector3.One, Kind.enemyStaticElive);
        var bin = level.Box("Bin", new Vector3(-5, 0, 50), Vector3.One, Kind.needDel);
        var bullet = level.Shoot<Bullet_oneMat>(Vector3.Zero, new Vector3(0, 0, 10));
        var material = bullet.GetComponent<MeshRenderer>()!.SharedMaterial!;
        level.Host.RunSeconds(0.1f);

        level.Manager.BulletHitTarget(bullet, target);
        Assert.False(bullet.isNeedVelosity);
        Assert.True(bullet.GetComponent<Rigidbody>()!.UseGravity);
        Assert.True(bullet.isProcesSetColor);
        Assert.Empty(level.Booms.At);
        level.Host.RunSeconds(0.75f);
        // Half of the 1.5 s fade is over. Green goes from 0.2 to 1, so an even fade would stand
        // near 0.6; the wide range only demands that it is under way.
        Assert.InRange(material.Color.G, 0.3f, 0.95f);
        // The projectile remains active during the fade and is spent only when the fade completes,
        // here after 1.55 s.
        Assert.True(bullet.isActiv);
        level.Host.RunSeconds(0.8f);
        Assert.Equal(Color.White, material.Color);
        Assert.False(bullet.isActiv);
        Assert.False(bullet.isProcesSetColor);

        // Spent, it ignores enemies and stays where it lies, until a needDel target takes it.
        level.Manager.BulletHitTarget(bullet, enemy);
        Assert.Empty(level.Booms.At);
        Assert.Contains(bullet, level.Manager.ListActivBullet);
        // No timer clears away a spent projectile: it stays out until something deletes it.
        level.Host.RunSeconds(5f);
        Assert.True(bullet.SceneObject.ActiveSelf);
        level.Manager.BulletHitTarget(bullet, bin);
        Assert.Empty(level.Manager.ListActivBullet);

        // Back in the pool it has its colour, its flags and no pending fade.
        Assert.Equal(BulletLevel.Red, material.Color);
        Assert.True(bullet.isActiv);
        // It was shot from the origin but has flown and fallen since, so a zero position shows a
        // real reset.
        Assert.Equal(Vector3.Zero, bullet.Transform.Position);
        Assert.False(bullet.GetComponent<Rigidbody>()!.UseGravity);
    }

    [Fact]
    public void AFadeIsCutShortByNeedDelAndTheReusedProjectileStartsClean()
    {
        // One projectile in the pool forces the second shot to reuse the one whose fade was
        // interrupted.
        var level = OneMat(poolSize: 1).Start();
        var wall = level.Box("Wall", new Vector3(0, 0, 50), Vector3.One, Kind.wall);
        var bin = level.Box("Bin", new Vector3(-5, 0, 50), Vector3.One, Kind.needDel);
        var bullet = level.Shoot<Bullet_oneMat>(Vector3.Zero, new Vector3(0, 0, 10));
        level.Manager.BulletHitTarget(bullet, wall);
        level.Host.RunSeconds(0.5f);
        level.Manager.BulletHitTarget(bullet, bin);

        var again = level.Shoot<Bullet_oneMat>(Vector3.Zero, new Vector3(0, 0, 10));
        Assert.Same(bullet, again);
        // A fade left pending would end within these 2 s, whitening the material and clearing
        // isActiv on the new flight.
        level.Host.RunSeconds(2f);
        Assert.True(again.isActiv);
        Assert.Equal(BulletLevel.Red, again.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void EachProjectileFadesItsOwnMaterial()
    {
        var level = OneMat().Start();
        var wall = level.Box("Wall", new Vector3(0, 0, 50), Vector3.One, Kind.wall);
        var a = level.Shoot<Bullet_oneMat>(Vector3.Zero, new Vector3(0, 0, 10));
        var b = level.Shoot<Bullet_oneMat>(new Vector3(3, 0, 0), new Vector3(3, 0, 10));
        level.Manager.BulletHitTarget(a, wall);
        level.Host.RunSeconds(2f);
        // Both projectiles come from one template; were its material shared between the copies, b
        // would have turned white along with a.
        Assert.Equal(Color.White, a.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(BulletLevel.Red, b.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void AProjectileFlyingIntoAWallStopsFallsAndFades()
    {
        var level = OneMat().Start();
        // The floor's top is at y = 0. It has no marker, so touching it is another dull hit, which
        // must not disturb the fade begun at the wall.
        level.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 40), null);
        level.Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f), Kind.wall);
        var bullet = level.Shoot<Bullet_oneMat>(new Vector3(0, 1, 0), new Vector3(0, 1, 10));
        // The wall's face is at z = 4.75, reached after a little under half a second, so by 0.6 s
        // the hit has been handled.
        level.Host.RunSeconds(0.6f);
        Assert.False(bullet.isNeedVelosity);
        Assert.True(bullet.isProcesSetColor);
        Assert.True(bullet.Transform.Position.Z < 5f, $"it does not go through: {bullet.Transform.Position}");
        level.Host.RunSeconds(2f);
        Assert.False(bullet.isActiv);
        // At rest the centre lies one radius, 0.1, above the floor.
        Assert.InRange(bullet.Transform.Position.Y, 0f, 0.3f);
        Assert.Single(level.Manager.ListActivBullet);
    }

    [Fact]
    public void DeletingTwiceAndHittingWithAPooledProjectileChangeNothing()
    {
        var level = OneMat(poolSize: 1).Start();
        var enemy = level.Box("Enemy", new Vector3(5, 0, 50), Vector3.One, Kind.enemyStaticElive);
        var bullet = level.Shoot<Bullet_oneMat>(Vector3.Zero, new Vector3(0, 0, 10));
        var pool = level.Manager.bulletFactory.Pool;
        level.Manager.DelBullet(bullet);
        // A second return of the same projectile must leave the pool's counts alone; otherwise it
        // could be handed out twice.
        level.Manager.DelBullet(bullet);
        Assert.Equal((1, 0), (pool.NumTotal, pool.NumActive));
        level.Manager.BulletHitTarget(bullet, enemy);
        // The single hit and the hit on several targets are separate entries into the manager, and
        // both must ignore a projectile that is not in play.
        level.Manager.BulletHitTargetS(bullet, [enemy]);
        Assert.Empty(level.Booms.At);
        Assert.Equal(0, pool.NumActive);
    }

    [Fact]
    public void AMarkerOnAnAncestorCountsAndAFlyingTargetIsKnockedAwayWithItsImpulse()
    {
        var level = OneMat().Start();
        var enemy = level.Scene.CreateObject("Enemy");
        enemy.Transform.Position = new Vector3(0, 0, 20);
        var body = enemy.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the enemy stays put until the hit, which keeps the
        // expected direction exact.
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 2f;
        var fly = enemy.AddComponent<TargetBullet_fly>();
        fly.whereTargetBullet = Kind.enemyDinamicElive;
        // The collider sits on the child while marker and body sit on the parent, so a hit on the
        // arm must be resolved by searching upwards.
        var arm = level.Scene.CreateObject("Arm", enemy.Transform);
        arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        arm.AddComponent<BoxCollider>();
        level.Host.Step();

        var bullet = level.Shoot<Bullet_oneMat>(new Vector3(0, 0, 17), new Vector3(0, 0, 30));
        // Hit from 3 in front and 4 to the left: knocked 3-4-5 away from the projectile.
        bullet.Transform.Position = new Vector3(-4, 0, 17);
        level.Manager.BulletHitTarget(bullet, arm);

        Assert.Equal([new Vector3(-4, 0, 17)], level.Booms.At);
        Assert.False(body.IsKinematic);
        // From (-4, 0, 17) to the enemy at (0, 0, 20) is (4, 0, 3), of length 5. An impulse of 10
        // on a mass of 2 gives speed 5, so the velocity is (4, 0, 3). It has no upward part
        // although the arm is 1 higher: the direction is taken to the body, not to the part that
        // was hit.
        Assert.Equal(new Vector3(4, 0, 3) / 5f * 10f / 2f, body.Velocity, new Vector3Near(1e-3f));
    }
}
