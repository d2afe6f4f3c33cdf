/*
 * Checks the two pooled fire effects: bursts from FireBoomManager, which return to their pool
 * about two seconds after starting, and standing fires from FireStandManager, which burn until
 * disposed. Level wires each manager to a factory under the game state and starts the scene; the
 * tests then light fires, advance the host's clock and compare the pool counts with what is
 * visible. Effects are found in the scene by position or active state, as the managers' calls are
 * not used for a result.
 */
using System.Numerics;
using Loam.Particles;

namespace Bramble.Tests.toolkit.projectiles;

public class FireTests
{
    private static (ProjectileLevel level, FireBoomManager boom, FireStandManager stand) Level(int boomPool = 5, int standPool = 1)
    {
        var level = new ProjectileLevel();
        var booms = level.Add("FireBooms");
        var boom = booms.AddComponent<FireBoomManager>();
        var boomFactory = booms.AddComponent<FireBoomFactory>();
        // Pool size and template are set before the level starts, because the factories fill their
        // pools from them.
        boomFactory.poolSize = boomPool;
        boomFactory.TemplateFireBoom = ProjectileLevel.Template<FireBoom>("FireBoom", particles: true);
        var stands = level.Add("FireStands");
        var stand = stands.AddComponent<FireStandManager>();
        var standFactory = stands.AddComponent<FireStandFactory>();
        standFactory.poolSize = standPool;
        standFactory.TemplateFireStand = ProjectileLevel.Template<FireStand>("FireStand", particles: true);
        level.Start();
        return (level, boom, stand);
    }

    [Fact]
    public void SixBurstsFromAPoolOfFiveAllPlayKickAndEachGoesBackTwoSecondsAfterItStarted()
    {
        var (level, manager, _) = Level();
        var pool = manager.fireBoomFactory.Pool;
        // The pool is filled in advance: five bursts exist before the first is asked for.
        Assert.Equal((5, 0), (pool.NumTotal, pool.NumActive));

        var started = new List<FireBoom>();
        for (var i = 0; i < 6; i++)
        {
            manager.FireBoom(new Vector3(i, 0, 1));
            // The burst is looked up by its position, so every one gets a different x; two at the
            // same point would fail the lookup.
            started.Add(At(level, new Vector3(i, 0, 1)));
            level.Host.RunSeconds(0.2f);
        }

        // The sixth request finds all five still burning, and the pool grows instead of taking
        // back a burst in use.
        Assert.Equal((6, 6), (pool.NumTotal, pool.NumActive));
        Assert.Equal(6, started.Distinct().Count());
        Assert.All(started, b => Assert.True(b.GetComponent<ParticleSystem>()!.IsPlaying));
        Assert.Equal(new Vector3(5, 0, 1), started[5].Transform.Position);
        Assert.Equal(Enumerable.Repeat(HapticKind.SoftImpact, 6), level.Vibro.Played);

        // The first went out at 0 s and has been burning 1.2 s; at 2.1 s the first has gone, the second not yet.
        level.Host.RunSeconds(0.9f);
        Assert.False(started[0].SceneObject.ActiveSelf);
        Assert.True(started[1].SceneObject.ActiveSelf);
        Assert.Equal(5, pool.NumActive);
        // The last burst started at 1 s and ends at 3 s; the clock now stands at 3.1 s.
        level.Host.RunSeconds(1f);
        Assert.Equal(0, pool.NumActive);
        Assert.All(started, b =>
        {
            Assert.Null(b.pool);
            Assert.False(b.GetComponent<ParticleSystem>()!.IsPlaying);
            // The template's particles loop, so they would not stop by themselves; the return has
            // to stop and clear them, or old particles would show at the next use.
            Assert.Equal(0, b.GetComponent<ParticleSystem>()!.ParticleCount);
        });
    }

    [Fact]
    public void ABurstKeepsBurningWhileTheGameIsPaused()
    {
        var (level, manager, _) = Level();
        manager.FireBoom(new Vector3(0, 3, 0));
        var boom = At(level, new Vector3(0, 3, 0));
        level.Host.RunSeconds(1f);
        // The ten seconds run at time scale 0 must not count. Only 1 s + 1.1 s of game time
        // passes, just over the two-second life.
        level.Host.Engine.Time.TimeScale = 0f;
        level.Host.RunSeconds(10f);
        Assert.True(boom.SceneObject.ActiveSelf);
        level.Host.Engine.Time.TimeScale = 1f;
        level.Host.RunSeconds(1.1f);
        Assert.False(boom.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AStandingFireLitTwiceAtOnePointShowsTwoFiresThatBurnUntilDisposed()
    {
        var (level, _, manager) = Level();
        var pool = manager.fireStandFactory.Pool;
        var p = new Vector3(2, 0, 7);
        manager.FireStand(p);
        manager.FireStand(p);
        level.Host.RunSeconds(60f);

        // Inactive fires are filtered out, so that instances waiting in the pool are not counted.
        var fires = level.Scene.FindAll<FireStand>().Where(f => f.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(2, fires.Count);
        // The pool starts with one fire, so the second had to be created on demand, and after a
        // minute neither has gone back.
        Assert.Equal((2, 2), (pool.NumTotal, pool.NumActive));
        Assert.All(fires, f =>
        {
            Assert.Equal(p, f.Transform.Position);
            Assert.True(f.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        });

        fires[0].Dispose();
        fires[0].Dispose(); // a second dispose of the same fire is ignored
        // Two disposals of one fire lower the count by one only, and the other fire at the same
        // point goes on burning.
        Assert.Equal(1, pool.NumActive);
        Assert.False(fires[0].GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(fires[1].GetComponent<ParticleSystem>()!.IsPlaying);
    }

    /// <summary>The one burst out at <paramref name="pos"/>.</summary>
    private static FireBoom At(ProjectileLevel level, Vector3 pos) =>
        Assert.Single(level.Scene.FindAll<FireBoom>(), b => b.Transform.Position == pos);
}
