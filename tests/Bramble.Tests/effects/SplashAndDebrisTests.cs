/*
 * Checks three pooled modules: splashes that expire after five seconds, debris that stays until
 * its manager takes it back, and a skeleton whose objects do nothing. Most tests build the nested
 * Modules fixture, lend objects through a manager's Creat, step the headless host by simulated
 * time, and then read the pool counts and the lent objects. The last test loads the shipped
 * prefabs instead, so its numbers depend on those files and not on the fixture.
 */
using System.Numerics;
using Loam;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;

namespace Bramble.Tests.effects;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. That matters here because
/// Rand is static: a draw by another test between seeding and Creat would shift the sequence that
/// the reuse test predicts.
/// </summary>
[Collection("shared random generator")]
public class SplashAndDebrisTests
{
    /// <summary>A scene with the three modules, each pooling a small code-made template.</summary>
    private sealed class Modules
    {
        public readonly HeadlessHost Host = new(1f / 50f);
        public readonly Scene Scene = new("modules");
        public readonly KljksaManager Splashes;
        public readonly DeadManager Debris;
        public readonly EEEManager Skeleton;
        public readonly Material Shared = new("splash");

        /// <summary>
        /// The project context is installed first and the scene activated last, once each manager
        /// has its factory beside it on the same object. The templates are built outside the scene,
        /// so searches of the scene's managers do not meet them. The arguments set the starting
        /// pool sizes; the skeleton's pool starts at one.
        /// </summary>
        public Modules(int splashes = 2, int pieces = 2)
        {
            ProjectContext.Install(Host.Engine);
            var splash = new SceneObject("Splash").AddComponent<Kljksa>();
            splash.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = Shared;
            var piece = new SceneObject("Piece").AddComponent<Dead>();
            piece.SceneObject.AddComponent<Rigidbody>();
            piece.SceneObject.AddComponent<SphereCollider>().Radius = 0.1f;
            var eee = new SceneObject("EEE").AddComponent<EEE>();

            var s = Scene.CreateObject("Splashes");
            Splashes = s.AddComponent<KljksaManager>();
            s.AddComponent(new KljksaFactory { poolSize = splashes, templateKljksa = splash });
            var d = Scene.CreateObject("Debris");
            Debris = d.AddComponent<DeadManager>();
            d.AddComponent(new DeadFactory { poolSize = pieces, templateDead = piece });
            var e = Scene.CreateObject("EEE");
            Skeleton = e.AddComponent<EEEManager>();
            e.AddComponent(new EEEFactory { poolSize = 1, templateEEE = eee });
            Host.Engine.SetActiveScene(Scene);
        }

        public IMemoryPool SplashPool => Splashes.kljksaFactory.Pool;
        public IMemoryPool DebrisPool => Debris.deadFactory.Pool;
        /// <summary>
        /// Pooled splashes are children of the manager whether lent or idle, so a non-null pool is
        /// what tells a live one. Each child must carry a Kljksa, or the filter would fail on null.
        /// </summary>
        public List<Kljksa> LiveSplashes => Splashes.Transform.Children.Select(c => c.SceneObject.GetComponent<Kljksa>()!).Where(k => k.pool is not null).ToList();
    }

    private static float Yaw(Transform t) => t.EulerAngles.Y;

    [Fact]
    public void ASplashIsLaidScaledAndTintedWithAlphaZeroOnItsOwnMaterialAndGoesAfterFiveSeconds()
    {
        var m = new Modules();
        m.Splashes.Creat(new Vector3(1, 0, 4), new Vector3(2, 1, 2), new Vector3(1, 0, 0));
        m.Splashes.Creat(new Vector3(0, 0, 8), Vector3.One, new Vector3(0, 0, 1));
        var live = m.LiveSplashes;
        Assert.Equal(2, live.Count);
        // Picked by position, so the test does not rely on the order in which the pool hands out
        // its members.
        var red = live.Single(k => k.Transform.Position == new Vector3(1, 0, 4));
        Assert.Equal(new Vector3(2, 1, 2), red.Transform.LocalScale);
        // The tint vector supplies red, green and blue while alpha is zero: (1, 0, 0) becomes (1,
        // 0, 0, 0).
        Assert.Equal(new Color(1, 0, 0, 0), red._material.GetColor("_Color"));
        Assert.Equal(new Color(0, 0, 1, 0), live.Single(k => k != red)._material.GetColor("_Color"));
        Assert.NotSame(m.Shared, red._material);
        Assert.Equal(Color.White, m.Shared.Color);

        // The two runs bracket the lifetime: still active at 4.9 s, gone at 5.05 s.
        m.Host.RunSeconds(4.9f);
        Assert.True(red.SceneObject.ActiveSelf);
        m.Host.RunSeconds(0.15f);
        Assert.Equal(0, m.SplashPool.NumActive);
        Assert.False(red.SceneObject.ActiveSelf);
        m.Splashes.Del(red); // splashes go by themselves; Del does nothing
        Assert.Equal(2, m.SplashPool.NumInactive);
    }

    [Fact]
    public void AReusedSplashAddsItsNewTurnToTheOldOne()
    {
        // Draws the two expected turns, then seeds again so that the splashes receive the same
        // numbers. This holds as long as building the fixture draws nothing and each Creat takes
        // its turn as its first draw.
        Rand.Seed(11);
        var first = Rand.Float(360f);
        var second = Rand.Float(360f);
        Rand.Seed(11);
        var m = new Modules(splashes: 1);
        m.Splashes.Creat(Vector3.Zero, Vector3.One, Vector3.One);
        var splash = m.LiveSplashes.Single();
        Assert.Equal(first % 360f, Yaw(splash.Transform), 0.05f);
        // Outlasts the five-second life, so the pool of one has its splash back and lends the same
        // object again.
        m.Host.RunSeconds(5.1f);
        m.Splashes.Creat(Vector3.Zero, Vector3.One, Vector3.One);
        Assert.Same(splash, m.LiveSplashes.Single());
        // The turns add up and wrap: 200 and then 250 degrees would read as 90, not 250.
        Assert.Equal((first + second) % 360f, Yaw(splash.Transform), 0.05f);
        Assert.Equal(0f, splash.Transform.EulerAngles.X, 0.01f);
    }

    [Fact]
    public void ASplashGivenBackEarlyKeepsItsNextUseForTheFullFiveSeconds()
    {
        var m = new Modules(splashes: 1);
        m.Splashes.Creat(Vector3.Zero, Vector3.One, Vector3.One);
        var splash = m.LiveSplashes.Single();
        m.Host.RunSeconds(3f);
        splash.Dispose();
        splash.Dispose(); // already back: nothing happens
        m.Splashes.Creat(Vector3.Zero, Vector3.One, Vector3.One);
        // If the first use's timer were still running, it would fire two seconds into the second
        // use. At 4.8 s the splash must still be there, and at 5.1 s it must be gone.
        m.Host.RunSeconds(4.8f);
        Assert.True(splash.SceneObject.ActiveSelf);
        m.Host.RunSeconds(0.3f);
        Assert.False(splash.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The direction is normalised and then multiplied by 20: (0, 3, 4) has length 5, so it gives
    /// (0, 12, 16). A zero direction must give zero velocity, not NaN from a division by zero
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 4f, 0f, 12f, 16f)]
    [InlineData(5f, 0f, 0f, 20f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void APieceIsThrownAtTwentyAlongItsDirection(float dx, float dy, float dz, float vx, float vy, float vz)
    {
        var m = new Modules();
        m.Debris.Creat(new Vector3(0, 5, 0), new Vector3(dx, dy, dz));
        var piece = (Dead)m.Debris.ListDead.Single();
        Assert.Equal(new Vector3(0, 5, 0), piece.Transform.Position);
        Assert.Equal(new Vector3(vx, vy, vz), piece._rigidbody.Velocity, new Near(1e-4f));
        m.Host.RunSeconds(0.2f);
        var moved = piece.Transform.Position - new Vector3(0, 5, 0);
        Assert.Equal(vx * 0.2f, moved.X, 0.1f);
        Assert.True(moved.Y < vy * 0.2f); // gravity pulls it down as it flies
    }

    [Fact]
    public void PiecesStayUntilTheManagerTakesThemBackOnce()
    {
        var m = new Modules(pieces: 1);
        m.Debris.Creat(Vector3.Zero, Vector3.UnitX);
        // The pool starts with one piece, so the second request has to make it grow to two.
        m.Debris.Creat(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal((2, 2), (m.DebrisPool.NumTotal, m.DebrisPool.NumActive));
        m.Host.RunSeconds(20f);
        // A copy is needed because Del changes the live list, and the removed piece is examined
        // afterwards.
        var pieces = m.Debris.ListDead.ToArray();
        Assert.All(pieces, p => Assert.True(p.SceneObject.ActiveSelf));

        m.Debris.Del(pieces[0]);
        m.Debris.Del(pieces[0]); // not live any more: nothing happens
        Assert.Single(m.Debris.ListDead);
        Assert.Equal(1, m.DebrisPool.NumActive);
        Assert.False(pieces[0].SceneObject.ActiveSelf);
        Assert.Null(pieces[0].pool);
    }

    [Fact]
    public void TheSkeletonLendsAndTakesBackObjectsThatDoNothing()
    {
        var m = new Modules();
        m.Skeleton.Creat();
        m.Skeleton.Creat();
        Assert.Equal(2, m.Skeleton.ListEEE.Count);
        var first = m.Skeleton.ListEEE.First();
        // No assertion follows, so Do1 merely has to return without throwing.
        first.Do1();
        m.Skeleton.Del(first);
        m.Skeleton.Del(first);
        Assert.Single(m.Skeleton.ListEEE);
        // The pool grew from one to two for the second loan. Returning the same object twice
        // lowers the active count once, to one.
        Assert.Equal((2, 1), (m.Skeleton.eeeFactory.Pool.NumTotal, m.Skeleton.eeeFactory.Pool.NumActive));
    }

    [Fact]
    public void TheShippedModulesAndTheirEmptySettingsLoad()
    {
        var assets = new AssetDatabase(ShippedAssets.Folder());
        StandardAssets.Register(assets);
        var host = new HeadlessHost(1f / 50f, assets: assets);
        ProjectContext.Install(host.Engine);
        const string text = """
            objects:
              - instance: prefabs/toolkit/splashes/splashes.yaml
              - instance: prefabs/toolkit/splashes/debris_pool.yaml
              - instance: prefabs/toolkit/splashes/eee_pool.yaml
            """;
        var scene = SceneReader.ReadScene(text, "scenes/modules_test.yaml", assets);
        host.Engine.Scenes.Activate(scene);
        var splashes = scene.FindFirst<KljksaManager>()!;
        var debris = scene.FindFirst<DeadManager>()!;
        // These sizes are set by the shipped prefabs; a change to a pool size there has to be
        // matched here.
        Assert.Equal(30, splashes.kljksaFactory.Pool.NumTotal);
        Assert.Equal(100, debris.deadFactory.Pool.NumTotal);
        Assert.Equal(100, scene.FindFirst<EEEManager>()!.eeeFactory.Pool.NumTotal);
        Assert.IsType<KljksaConfig>(assets.Load<KljksaConfig>("data/toolkit/kljksa_config.yaml"));
        Assert.IsType<EEEConfig>(assets.Load<EEEConfig>("data/toolkit/eee_config.yaml"));

        splashes.Creat(new Vector3(0, 0, 3), new Vector3(2, 1, 2), new Vector3(0, 1, 0));
        var splash = splashes.Transform.Children.Select(c => c.SceneObject.GetComponent<Kljksa>()!).Single(k => k.pool is not null);
        Assert.Equal(new Color(0, 1, 0, 0), splash.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.GetColor("_Color"));
        debris.Creat(new Vector3(0, 2, 0), new Vector3(1, 1, 0));
        host.RunSeconds(0.25f);
        // The direction (1, 1, 0) gives about 14.1 units per second along X, so roughly 3.5 units
        // in a quarter second.
        Assert.True(debris.ListDead.Single().Transform.Position.X > 3f);
        // Brings the splash's age to 5.25 s, past its lifetime.
        host.RunSeconds(5f);
        Assert.Equal(0, splashes.kljksaFactory.Pool.NumActive);
    }
}
