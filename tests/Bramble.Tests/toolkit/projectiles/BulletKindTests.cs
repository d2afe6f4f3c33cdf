/*
 * Checks how the projectile kinds Bullet_moreMat, Bullet_moreMat_iskra, Bullet_granatomet and
 * Bullet_strela answer a hit. A test builds a BulletLevel around one template, starts it and
 * shoots, then either calls BulletHitTarget itself on a box far from the flight or runs the host
 * until physics brings about the contact. Results are read from the projectile's flags and
 * materials, the manager's ListActivBullet and the explosions recorded in Booms. Boxes meant for
 * physical contact are placed before Start. Time moves only when the host is run, in frames of a
 * fiftieth of a second, so durations can be checked closely.
 */
using System.Numerics;
using Loam.Particles;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Kind = Bramble.BulletManager.WhereTargetBullet;

namespace Bramble.Tests.toolkit.projectiles;

public class BulletKindTests
{
    [Fact]
    public void SeveralRenderersAllFadeAndTheSequenceSpendsItAfter15Seconds()
    {
        var level = new BulletLevel(BulletLevel.Template<Bullet_moreMat>("Multi", renderers: 3)).Start();
        var wall = level.Box("Wall", new Vector3(0, 0, 50), Vector3.One, Kind.wall);
        var bullet = level.Shoot<Bullet_moreMat>(Vector3.Zero, new Vector3(0, 0, 10));
        // Taken before the hit, so the later checks for white and for red look at the same three
        // material instances. The true argument is there to include renderers on inactive
        // children.
        var materials = bullet.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial!).ToArray();
        Assert.Equal(3, materials.Length);

        level.Manager.BulletHitTarget(bullet, wall);
        Assert.True(bullet.mySequence.IsActive);
        // The two runs bracket the end of the fade: at 1.4 s the projectile is still active, at
        // 1.55 s it is spent, so the sequence must finish in between.
        level.Host.RunSeconds(1.4f);
        Assert.True(bullet.isActiv);
        level.Host.RunSeconds(0.15f);
        Assert.False(bullet.isActiv);
        Assert.False(bullet.isProcesSetColor);
        Assert.All(materials, m => Assert.Equal(Color.White, m.Color));

        // Deleting has to undo the fade, because the same object, with these same materials,
        // serves a later shot.
        level.Manager.DelBullet(bullet);
        Assert.All(materials, m => Assert.Equal(BulletLevel.Red, m.Color));
        // The template's materials were never touched: each copy fades its own.
        Assert.Equal(BulletLevel.Red, level.Manager.bulletFactory.Pool.Template.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void ADeletedMultiRendererProjectileStopsItsSequence()
    {
        // With a pool of one, the second shot has to take the projectile just deleted, which is
        // what exposes a sequence left running.
        var level = new BulletLevel(BulletLevel.Template<Bullet_moreMat>("Multi", renderers: 2), poolSize: 1).Start();
        var wall = level.Box("Wall", new Vector3(0, 0, 50), Vector3.One, Kind.wall);
        var bullet = level.Shoot<Bullet_moreMat>(Vector3.Zero, new Vector3(0, 0, 10));
        level.Manager.BulletHitTarget(bullet, wall);
        level.Host.RunSeconds(0.5f);
        level.Manager.DelBullet(bullet);
        Assert.False(bullet.mySequence.IsActive);
        var again = level.Shoot<Bullet_moreMat>(Vector3.Zero, new Vector3(0, 0, 10));
        // A sequence that survived the deletion would be 2 s old by now, beyond its 1.5 s, and
        // would have cleared isActiv on the reused projectile.
        level.Host.RunSeconds(1.5f);
        Assert.True(again.isActiv);
    }

    [Fact]
    public void ASparkingProjectileSpinsAtRandomAndItsSparksDieWithTheFadeAndLightForItsNextUse()
    {
        // The fixed seed makes the random spin repeatable; otherwise the checks for a spin above
        // 0.1 and for two different spins could fail by chance.
        Rand.Seed(7);
        var level = new BulletLevel(BulletLevel.Sparking(), poolSize: 1).Start();
        var wall = level.Box("Wall", new Vector3(0, 0, 50), Vector3.One, Kind.wall);
        var bullet = level.Shoot<Bullet_moreMat_iskra>(Vector3.Zero, new Vector3(0, 0, 10));
        var spin = bullet.GetComponent<Rigidbody>()!.AngularVelocity;
        Assert.All(new[] { spin.X, spin.Y, spin.Z }, a => Assert.InRange(a, -20f, 20f));
        Assert.True(spin.Length() > 0.1f);
        var sparks = bullet.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(sparks.IsPlaying);

        level.Manager.BulletHitTarget(bullet, wall);
        level.Host.RunSeconds(1.6f);
        Assert.False(bullet.isActiv);
        Assert.False(sparks.IsPlaying);
        // Only the renderers set in the scene fade.
        Assert.All(bullet.SceneObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(Color.White, r.SharedMaterial!.Color));

        level.Manager.DelBullet(bullet);
        var again = level.Shoot<Bullet_moreMat_iskra>(Vector3.Zero, new Vector3(0, 0, 10));
        // The pool of one hands back the same object, so the sparks variable still refers to the
        // right particle system, and a changed spin proves that it is drawn anew for each shot.
        Assert.Same(bullet, again);
        Assert.True(sparks.IsPlaying);
        Assert.NotEqual(spin, again.GetComponent<Rigidbody>()!.AngularVelocity);
    }

    /// <summary>A grenade's level: a touched block in its path and, when asked, two more beside the contact point.</summary>
    private static (BulletLevel level, Bullet_granatomet grenade, List<(string name, Vector3 pos)> log) Grenade(Kind touchedKind, bool neighbours)
    {
        var level = new BulletLevel(BulletLevel.Template<Bullet_granatomet>("Grenade"));
        var log = new List<(string, Vector3)>();
        void Target(string name, Vector3 at, Vector3 size, Kind kind)
        {
            // The box gets no marker of its own (null kind), which leaves RecordingTarget as the
            // only one to answer for the object. The targets share one list, so the log also keeps
            // the order of hits across them.
            var o = level.Box(name, at, size, null);
            var t = o.AddComponent<RecordingTarget>();
            t.whereTargetBullet = kind;
            t.Log = log;
        }
        Target("Touched", new Vector3(0, 0, 3), Vector3.One, touchedKind);
        if (neighbours)
        {
            // Beside the path, 0.25 to 0.35 from where the grenade meets the block's face at z = 2.5.
            Target("Left", new Vector3(-0.45f, 0, 2.3f), new Vector3(0.2f, 0.2f, 0.2f), Kind.enemyStaticElive);
            Target("Right", new Vector3(0.45f, 0, 2.3f), new Vector3(0.2f, 0.2f, 0.2f), Kind.objectStaticDie);
        }
        // Starting comes after the targets are placed, and the shot after the start, so the blocks
        // are in the scene before the grenade leaves.
        level.Start();
        var grenade = level.Shoot<Bullet_granatomet>(Vector3.Zero, new Vector3(0, 0, 10));
        return (level, grenade, log);
    }

    [Fact]
    public void AGrenadeTouchingOneObjectNearTwoOthersHitsAllThreeTouchedFirstAndExplodesEvenOnAWall()
    {
        var (level, grenade, log) = Grenade(Kind.wall, neighbours: true);
        Assert.Equal(Vector3.UnitZ, grenade.Transform.Forward, new Vector3Near(1e-4f));
        level.Host.RunUntil(() => !grenade.SceneObject.ActiveSelf, 100);

        Assert.Equal(3, log.Count);
        Assert.Equal("Touched", log[0].name);
        // The names are sorted because only the touched block has a promised place in the log; the
        // two neighbours may come in either order.
        Assert.Equal(["Left", "Right"], log.Skip(1).Select(l => l.name).Order());
        var at = Assert.Single(level.Booms.At);
        // The block's face is at z = 2.5 and the ball's radius is 0.1, so contact comes with the
        // centre near 2.4. At 10 units a second a frame covers 0.2, hence the room down to 2.2.
        Assert.InRange(at.Z, 2.2f, 2.5f);
        // Compared exactly: the three targets must be told the very point of the single explosion,
        // not their own contact points.
        Assert.All(log, l => Assert.Equal(at, l.pos));
        Assert.Empty(level.Manager.ListActivBullet);
    }

    [Fact]
    public void AGrenadeAloneWithItsTargetReportsItAsASingleHit()
    {
        var (level, grenade, log) = Grenade(Kind.enemyDinamicElive, neighbours: false);
        level.Host.RunUntil(() => !grenade.SceneObject.ActiveSelf, 100);
        Assert.Equal("Touched", Assert.Single(log).name);
        Assert.Single(level.Booms.At);
    }

    /// <summary>
    /// The grenade explodes even on not and ignor, kinds that only make a one-material projectile
    /// fade and that an arrow, for ignor, flies through.
    /// </summary>
    [Theory]
    [InlineData(Kind.needDel, false)]
    [InlineData(Kind.not, true)]
    [InlineData(Kind.ignor, true)]
    [InlineData(Kind.enemyStaticDie, true)]
    public void AGrenadeGoesOffOnceOnAnythingButNeedDelWhichOnlyRemovesIt(Kind kind, bool explodes)
    {
        var level = new BulletLevel(BulletLevel.Template<Bullet_granatomet>("Grenade")).Start();
        // At z = 50 the box is out of reach, so the only hit is the one made by hand below.
        var target = level.Box("Target", new Vector3(0, 0, 50), Vector3.One, kind);
        var grenade = level.Shoot<Bullet_granatomet>(Vector3.Zero, new Vector3(0, 0, 10));
        level.Manager.BulletHitTarget(grenade, target);
        Assert.Equal(explodes ? 1 : 0, level.Booms.At.Count);
        Assert.Empty(level.Manager.ListActivBullet);
        // The grenade has left play in both cases, yet isActiv is true: it marks a projectile able
        // to take a hit, not one that is in flight.
        Assert.True(grenade.isActiv);
    }

    /// <summary>
    /// Returned unstarted, so that a test can still add its boxes before calling Start.
    /// </summary>
    private static BulletLevel Arrows() => new(BulletLevel.Arrow());

    [Theory]
    [InlineData(Kind.enemyStaticElive)]
    [InlineData(Kind.enemyDinamicDie)]
    [InlineData(Kind.objectStaticElive)]
    public void AnArrowHittingALivingTargetExplodesAtItsTipAndStaysStuck(Kind kind)
    {
        var level = Arrows();
        level.Box("Enemy", new Vector3(0, 1, 6), new Vector3(2, 2, 1), kind);
        level.Start();
        var arrow = level.Shoot<Bullet_strela>(new Vector3(0, 1, 0), new Vector3(0, 1, 10));
        Assert.Equal(Vector3.UnitZ, arrow.Transform.Forward, new Vector3Near(1e-4f));
        Assert.False(arrow.GetComponent<Rigidbody>()!.UseGravity);
        level.Host.RunUntil(() => level.Booms.At.Count > 0, 100);

        var boom = Assert.Single(level.Booms.At);
        // The tip is a child of the arrow and not of its model, so shifting the model by
        // OFFSET_MODEL leaves pointFire where the explosion took place.
        Assert.Equal(boom, arrow.pointFire.Position, new Vector3Near(1e-4f));
        // The box's face is at z = 5.5. The arrow's collider is a trigger, so the tip can sink in
        // by part of a 0.2 step before the hit is noticed.
        Assert.InRange(boom.Z, 5.4f, 5.9f);
        var stuckAt = arrow.Transform.Position;
        Assert.True(arrow.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(Bullet_strela.OFFSET_MODEL, arrow.GOB_model.Transform.LocalPosition);
        Assert.False(arrow.isActiv);
        // Detached from the gun, so that later movement of the gun cannot drag the stuck arrow
        // along.
        Assert.Null(arrow.Transform.Parent);

        level.Host.RunSeconds(2f);
        Assert.Equal(stuckAt, arrow.Transform.Position);
        Assert.Single(level.Booms.At);
        // A stuck arrow is spent but still out of the pool: isActiv is false while the manager
        // goes on listing it.
        Assert.Contains(arrow, level.Manager.ListActivBullet);
    }

    [Fact]
    public void AnArrowHittingADyingObjectExplodesAndIsRemovedAndComesBackWhole()
    {
        var level = Arrows();
        level.Box("Crate", new Vector3(0, 1, 6), new Vector3(2, 2, 1), Kind.objectStaticDie);
        level.Start();
        var arrow = level.Shoot<Bullet_strela>(new Vector3(0, 1, 0), new Vector3(0, 1, 10));
        level.Host.RunUntil(() => level.Booms.At.Count > 0, 100);
        Assert.Empty(level.Manager.ListActivBullet);
        // The changes made on sticking (kinematic body, shifted model, cleared flag) must be gone
        // here, or the next shot would start with an arrow that cannot fly.
        Assert.False(arrow.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(Vector3.Zero, arrow.GOB_model.Transform.LocalPosition);
        Assert.True(arrow.isActiv);
    }

    [Fact]
    public void AnArrowStuckInAWallFadesEveryMaterialButStaysAndAnIgnoredTargetLetsItPass()
    {
        var level = Arrows();
        level.Box("Ghost", new Vector3(0, 1, 3), new Vector3(2, 2, 0.5f), Kind.ignor);
        level.Box("Wall", new Vector3(0, 1, 6), new Vector3(2, 2, 1), Kind.wall);
        level.Start();
        var arrow = level.Shoot<Bullet_strela>(new Vector3(0, 1, 0), new Vector3(0, 1, 10));
        var materials = arrow.GOB_model.GetComponent<MeshRenderer>()!.SharedMaterials;
        level.Host.RunSeconds(1f);

        // An arrow is spent as soon as it sticks, while its fade still runs; a one-material
        // projectile stays active until its fade ends.
        Assert.False(arrow.isActiv);
        Assert.True(arrow.isProcesSetColor);
        // This also proves that the ghost was passed: its near face is at z = 2.75, so an arrow
        // stopped by it would be far short of 5.
        Assert.InRange(arrow.Transform.Position.Z, 5f, 5.6f);
        // The wall is reached after roughly half a second, so at 2.6 s in all the 1.5 s fade is
        // over.
        level.Host.RunSeconds(1.6f);
        Assert.False(arrow.isProcesSetColor);
        Assert.All(materials, m => Assert.Equal(Color.White, m.Color));
        Assert.Empty(level.Booms.At);
        Assert.Contains(arrow, level.Manager.ListActivBullet);

        level.Manager.DelBullet(arrow);
        // Two different colours show that each material gets its own colour back, not one shared
        // by the whole renderer.
        Assert.Equal([BulletLevel.Red, BulletLevel.Blue], materials.Select(m => m.Color));
    }

    [Fact]
    public void AnArrowThatReachesItsAimFliesOnWithoutGravitySpent()
    {
        var level = Arrows().Start();
        var arrow = level.Shoot<Bullet_strela>(new Vector3(0, 1, 0), new Vector3(0, 1, 5));
        level.Host.RunUntil(() => !arrow.isNeedVelosity, 100);
        Assert.False(arrow.isActiv);
        Assert.Equal(Bullet_strela.OFFSET_MODEL, arrow.GOB_model.Transform.LocalPosition);
        level.Host.RunSeconds(1f);
        Assert.Equal(1f, arrow.Transform.Position.Y, 3);
        // The flight ends just short of z = 5, and one more second at 10 units a second brings the
        // arrow to about 15.
        Assert.InRange(arrow.Transform.Position.Z, 14f, 15.5f);

        // Spent, it takes no hit: not even needDel removes it.
        var bin = level.Box("Bin", new Vector3(0, 0, 50), Vector3.One, Kind.needDel);
        level.Manager.BulletHitTarget(arrow, bin);
        Assert.Contains(arrow, level.Manager.ListActivBullet);
    }
}
