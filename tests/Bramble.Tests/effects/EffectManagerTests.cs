/*
 * Shows pooled effects on a simulated engine and checks how long each kind stays, how it moves and
 * what it leaves behind when it goes back to its pool. The tests follow one path: build a Level,
 * call Manager.Show, advance the host with RunSeconds, then read the effect and the counts of its
 * pool. Effects leave either through their own timer or motion, or through Hide. Each test makes
 * its own Level, so no pool or clock is shared between tests.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Injection;
using Loam.Particles;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble.Tests.effects;

public class EffectManagerTests
{
    /// <summary>A level with the effect manager and one installer holding the given rows.</summary>
    private sealed class Level
    {
        /// <summary>
        /// The host advances in steps of 0.02 s, so the tests check a little before and a little
        /// after a deadline, such as 9.9 s and 10.1 s for a limit of ten seconds, and not at the
        /// exact moment.
        /// </summary>
        public readonly HeadlessHost Host = new(1f / 50f);
        public readonly EffectManager Manager;
        public readonly SceneObject Effects;

        /// <summary>
        /// The rows must be on the factory component before SetActiveScene, because the pools the
        /// tests read afterwards are filled from them. The templates are built while the arguments
        /// are evaluated, so they exist before the engine is installed and belong to no scene.
        /// </summary>
        public Level(params (TypeEffect kind, AbstractEffect template, int size)[] rows)
        {
            ProjectContext.Install(Host.Engine);
            var scene = new Scene("level");
            Manager = scene.CreateObject("Services").AddComponent<EffectManager>();
            Effects = scene.CreateObject("Effects");
            Effects.AddComponent<EffectFactory>().effectSablonS =
                rows.Select(r => new EffectSablon { typeEffect = r.kind, templateEffect = r.template, poolSize = r.size }).ToArray();
            Host.Engine.SetActiveScene(scene);
        }

        /// <summary>
        /// Every kind but Toxic maps to the DropWater pool. The call needs a row for the kind asked
        /// for, since a kind without one leaves its factory null.
        /// </summary>
        public IMemoryPool Pool(TypeEffect kind) => (kind == TypeEffect.Toxic ? Manager.Toxic_Factory : Manager.DropWater_Factory).Pool;
    }

    private static T Template<T>(string name) where T : AbstractEffect, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>
    /// The two pools differ in size and in template name, so a test can tell from the counts or
    /// from the name which one served a request.
    /// </summary>
    private static Level Std() => new((TypeEffect.DropWater, Template<Effect_std>("Splash"), 2), (TypeEffect.Toxic, Template<Effect_std>("Puff"), 1));

    [Fact]
    public void ThreeDropsFromAPoolOfTwoGrowItAndAllReturnForReuse()
    {
        var level = Std();
        var pool = level.Pool(TypeEffect.DropWater);
        Assert.Equal((2, 0), (pool.NumTotal, pool.NumActive));

        var shown = new List<AbstractEffect>();
        // Three shows 0.3 s apart finish within 0.9 s, long before the first effect is due to go,
        // so the third request finds both pooled copies in use and forces a new one. The last
        // position is (2, 1, 5 * 2) = (2, 1, 10).
        for (var i = 0; i < 3; i++)
        {
            shown.Add(level.Manager.Show(TypeEffect.DropWater, new Vector3(i, 1, 5 * i)));
            level.Host.RunSeconds(0.3f);
        }

        Assert.Equal(3, shown.Distinct().Count());
        Assert.All(shown, e => Assert.True(e.SceneObject.ActiveSelf));
        Assert.Equal(new Vector3(2, 1, 10), shown[2].Transform.Position);
        Assert.Same(pool, shown[0].pool);
        Assert.Equal((3, 3), (pool.NumTotal, pool.NumActive));
        Assert.Equal(0, level.Pool(TypeEffect.Toxic).NumActive);

        // The last effect appeared at 0.6 s and lasts ten seconds, so it is gone at 10.6 s; the
        // clock now reaches 10.9 s.
        level.Host.RunSeconds(10f);

        Assert.Equal((3, 0, 3), (pool.NumTotal, pool.NumActive, pool.NumInactive));
        // A returned effect is switched off, forgets its pool and is parented to the object that
        // holds the factory. The total stays at three: growth is kept.
        Assert.All(shown, e =>
        {
            Assert.False(e.SceneObject.ActiveSelf);
            Assert.Null(e.pool);
            Assert.Same(level.Effects.Transform, e.Transform.Parent);
        });
        // Compared as sets, because the order in which the pool hands copies out again does not
        // matter here, only that no fourth copy is made.
        var again = Enumerable.Range(0, 3).Select(_ => level.Manager.Show(TypeEffect.DropWater, Vector3.Zero)).ToHashSet();
        Assert.True(again.SetEquals(shown));
    }

    [Fact]
    public void EachKindComesFromItsOwnTemplate()
    {
        var level = Std();
        Assert.Equal("Puff", level.Manager.Show(TypeEffect.Toxic, Vector3.One).Name);
        Assert.Equal("Splash", level.Manager.Show(TypeEffect.DropWater, Vector3.One).Name);
        Assert.Equal((1, 1), (level.Pool(TypeEffect.Toxic).NumActive, level.Pool(TypeEffect.DropWater).NumActive));
    }

    /// <summary>
    /// A cast from int to an enum is not checked in C#, so these values reach Show as they are. It
    /// answers null and takes nothing from either pool, unlike a known kind that merely has no row,
    /// which throws.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(-10)]
    public void UnknownKindsGiveNothingAndSpawnNothing(int kind)
    {
        var level = Std();
        Assert.Null(level.Manager.Show((TypeEffect)kind, Vector3.Zero));
        Assert.Equal(0, level.Pool(TypeEffect.DropWater).NumActive + level.Pool(TypeEffect.Toxic).NumActive);
    }

    [Fact]
    public void AKindWithoutARowFailsNamingTheRow()
    {
        // Only DropWater gets a row, so building the level still succeeds and the Toxic factory is
        // simply null. The error comes at the first Show of that kind.
        var level = new Level((TypeEffect.DropWater, Template<Effect_std>("Splash"), 1));
        Assert.Null(level.Manager.Toxic_Factory);
        var e = Assert.Throws<InvalidOperationException>(() => level.Manager.Show(TypeEffect.Toxic, Vector3.Zero));
        Assert.Contains("typeEffect Toxic", e.Message);
    }

    [Fact]
    public void AStandardEffectWaitsOutAPause()
    {
        var level = Std();
        var e = level.Manager.Show(TypeEffect.DropWater, Vector3.Zero);
        // The ten seconds count scaled time: 4 + 0 + 5.9 = 9.9 s leaves the effect visible despite
        // the 30 s pause, and 0.2 s more takes it past the limit.
        level.Host.RunSeconds(4f);
        level.Host.Engine.Time.TimeScale = 0f;
        level.Host.RunSeconds(30f);
        Assert.True(e.SceneObject.ActiveSelf);
        level.Host.Engine.Time.TimeScale = 1f;
        level.Host.RunSeconds(5.9f);
        Assert.True(e.SceneObject.ActiveSelf);
        level.Host.RunSeconds(0.2f);
        Assert.False(e.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HidingEarlyCancelsTheTimerSoTheNextShowingKeepsItsFullTime()
    {
        // A pool of one makes the second Show return the same object, which is what would expose a
        // timer left over from the first showing.
        var level = new Level((TypeEffect.DropWater, Template<Effect_std>("Splash"), 1));
        var e = level.Manager.Show(TypeEffect.DropWater, Vector3.Zero);
        level.Host.RunSeconds(6f);
        e.Hide();
        e.Hide(); // a second hide of the same showing is ignored
        Assert.Equal(0, level.Pool(TypeEffect.DropWater).NumActive);

        var again = level.Manager.Show(TypeEffect.DropWater, Vector3.Zero);
        Assert.Same(e, again);
        // A surviving first timer would fire 4 s into this showing (6 + 4 = 10), so being visible
        // at 6 s proves it was cancelled. The new timer then ends the showing by 10.1 s.
        level.Host.RunSeconds(6f);
        Assert.True(again.SceneObject.ActiveSelf);
        level.Host.RunSeconds(4.1f);
        Assert.False(again.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ABalloonStaysUntilTheCallerHidesIt()
    {
        var level = new Level((TypeEffect.DropWater, Template<Effect_balloon>("Balloon"), 1));
        var e = level.Manager.Show(TypeEffect.DropWater, new Vector3(1, 2, 3));
        level.Host.RunSeconds(60f);
        Assert.True(e.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), e.Transform.Position);
        e.Hide();
        Assert.Equal(0, level.Pool(TypeEffect.DropWater).NumActive);
    }

    [Fact]
    public void ARisingBalloonClimbsToTenTakesItsMaterialAndHidesAfterTwoSeconds()
    {
        // The renderer sits on a child of the template, so SetMat has to reach below the effect's
        // own object, and the child must be attached before the pool copies the template.
        var template = new SceneObject("Up").AddComponent<Effect_balloonUp>();
        var body = new SceneObject("Body");
        body.Transform.SetParent(template.Transform, false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("plain");
        var level = new Level((TypeEffect.DropWater, template, 1));

        var e = (Effect_balloonUp)level.Manager.Show(TypeEffect.DropWater, new Vector3(0, 1, 4));
        var red = new Material("red");
        e.SetMat(red);
        Assert.Same(red, e.GetComponentInChildren<MeshRenderer>()!.SharedMaterial);
        level.Host.RunSeconds(1f);
        var halfway = e.Transform.Position.Y;
        // The range is wide on purpose: it shows the climb from 1 to 10 is under way after half of
        // its two seconds without fixing its curve.
        Assert.InRange(halfway, 1.5f, 9.5f);
        level.Host.RunSeconds(1.1f);
        Assert.False(e.SceneObject.ActiveSelf);
        Assert.Equal(10f, e.Transform.Position.Y, 0.01f);

        // Hidden early, it stops climbing: the pooled copy does not drift while it waits.
        var second = level.Manager.Show(TypeEffect.DropWater, Vector3.Zero);
        level.Host.RunSeconds(0.5f);
        second.Hide();
        var y = second.Transform.Position.Y;
        level.Host.RunSeconds(1f);
        Assert.Equal(y, second.Transform.Position.Y);
    }

    [Fact]
    public void ABulletFlies200BackAndHidesOnArrival()
    {
        var level = new Level((TypeEffect.DropWater, Template<Effect_Pulj>("Bullet"), 1));
        var e = level.Manager.Show(TypeEffect.DropWater, new Vector3(1, 0, 50));
        // The flight covers 200 units along Z in five seconds, so half the time takes it from 50
        // to -50. At an even speed one step is 0.8 units, which is why the tolerance is not
        // tighter.
        level.Host.RunSeconds(2.5f);
        Assert.Equal(new Vector3(1, 0, -50), e.Transform.Position, new Vector3Near(0.5f));
        Assert.True(e.SceneObject.ActiveSelf);
        level.Host.RunSeconds(2.6f);
        Assert.False(e.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, -150), e.Transform.Position, new Vector3Near(1e-3f));
    }

    [Fact]
    public void ABulletHiddenEarlyAndShownAgainFliesOnlyItsNewFlight()
    {
        var level = new Level((TypeEffect.DropWater, Template<Effect_Pulj>("Bullet"), 1));
        var e = level.Manager.Show(TypeEffect.DropWater, new Vector3(1, 0, 50));
        level.Host.RunSeconds(1f);
        e.Hide();
        var again = level.Manager.Show(TypeEffect.DropWater, new Vector3(5, 2, 0));
        Assert.Same(e, again);

        // The second flight starts at Z = 0 and is half done at -100. The first flight had 4 s
        // left when it was hidden, so the check at 2.5 + 1.5 = 4 s would catch its old end hiding
        // the new showing.
        level.Host.RunSeconds(2.5f);
        Assert.Equal(new Vector3(5, 2, -100), again.Transform.Position, new Vector3Near(0.5f));
        level.Host.RunSeconds(1.5f); // past the end of the first flight
        Assert.True(again.SceneObject.ActiveSelf);
        level.Host.RunSeconds(1.1f);
        Assert.False(again.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(5, 2, -200), again.Transform.Position, new Vector3Near(1e-3f));
    }

    [Fact]
    public void AGrowingEffectTurnsOnlyAfterItIsScaledAndHideLeavesItsScaleTween()
    {
        var level = new Level((TypeEffect.DropWater, Template<Effect_CanEat>("Can"), 1));
        var e = (Effect_CanEat)level.Manager.Show(TypeEffect.DropWater, Vector3.Zero);
        e.Go_NewScale(2f);
        // The scale drops to zero at once and then grows towards the requested 2, while the
        // turning is driven by mySequence.
        Assert.Equal(Vector3.Zero, e.Transform.LocalScale);
        level.Host.RunSeconds(0.35f);
        Assert.InRange(e.Transform.LocalEulerAngles.Y, 30f, 60f);
        Assert.True(e.mySequence.IsActive);

        e.Hide();
        Assert.False(e.mySequence.IsActive);
        var again = (Effect_CanEat)level.Manager.Show(TypeEffect.DropWater, Vector3.Zero);
        Assert.Same(e, again);
        // The heading is compared exactly, so any turning left after Hide, or started by Show
        // alone, would fail the test. Turning needs another Go_NewScale.
        var heading = again.Transform.LocalEulerAngles.Y;
        level.Host.RunSeconds(1f);
        Assert.Equal(heading, again.Transform.LocalEulerAngles.Y);
        // The scale tween from the first showing ran on to its end.
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.LocalScale, new Vector3Near(1e-4f));
        level.Host.RunSeconds(20f);
        Assert.True(again.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AMagicEffectWaitsToBeScaledThenHidesAfterThreeRealSeconds()
    {
        var template = new SceneObject("Magic").AddComponent<Effect_magic>();
        var sparks = template.SceneObject.AddComponent<ParticleSystem>();
        // With PlayOnAwake off, the particles can only be playing later because Go_NewScale
        // started them.
        sparks.PlayOnAwake = false;
        var level = new Level((TypeEffect.DropWater, template, 1));

        var e = (Effect_magic)level.Manager.Show(TypeEffect.DropWater, Vector3.Zero);
        level.Host.RunSeconds(30f);
        Assert.True(e.SceneObject.ActiveSelf);
        Assert.False(e.GetComponent<ParticleSystem>()!.IsPlaying);

        // Slowing the clock to a tenth separates the two kinds of time: 3.1 real seconds are only
        // 0.31 scaled ones, so the hide must be counting real time.
        level.Host.Engine.Time.TimeScale = 0.1f;
        e.Go_NewScale(1.5f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), e.Transform.LocalScale);
        Assert.True(e.GetComponent<ParticleSystem>()!.IsPlaying);
        level.Host.RunSeconds(2.9f);
        Assert.True(e.SceneObject.ActiveSelf);
        level.Host.RunSeconds(0.2f);
        Assert.False(e.SceneObject.ActiveSelf);
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// A constant hash keeps the rule that equal values have equal hashes, which no hash of the
        /// coordinates could do when nearby vectors count as equal.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
