using System.Numerics;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;

namespace Bramble.Tests.toolkit.counts;

public class CountTests
{
    /// <summary>Writes down every count and every all-gone call, in order ("3", "all").</summary>
    private sealed class Recorder : IOnChangeCountEnemy, IOnAllEnemysDie, IOnChangeCountFigur, IOnAllFigursDie
    {
        /// <summary>
        /// One list for both kinds of call keeps their relative order. The interfaces are
        /// implemented explicitly because their Do methods share signatures between enemies and
        /// figures.
        /// </summary>
        public readonly List<string> Log = new();
        void IOnChangeCountEnemy.Do(int CountEnemy) => Log.Add(CountEnemy.ToString());
        void IOnChangeCountFigur.Do(int CountFigur) => Log.Add(CountFigur.ToString());
        void IOnAllEnemysDie.Do() => Log.Add("all");
        void IOnAllFigursDie.Do() => Log.Add("all");
    }

    private sealed class Enemy : IEnemy
    {
        /// <summary>
        /// Does nothing, so an enemy enters the count just when a test passes it to EnemyAdd. Two
        /// instances are distinct, as the class defines no equality of its own.
        /// </summary>
        public void RegistationEnemy() { }
    }

    /// <summary>A figure that is not a scene object: a level and a place.</summary>
    private sealed class Spot(int level, Vector3 pos) : IFigur
    {
        public int LevelFigur => level;
        public void RegistationFigur() { }
        public Vector3 GetPos() => pos;
    }

    /// <summary>Only the level materials of the cube module, which is all a figure asks of it.</summary>
    private sealed class CubeStandIn : AbstractService<ICubeManager>, ICubeManager
    {
        /// <summary>
        /// The position in the list is the figure level, so these four entries serve levels 0 to 3;
        /// a test that uses a higher level needs more entries.
        /// </summary>
        public readonly CubeConfig Config = new()
        {
            LevelMaterialS = [new Material("level0"), new Material("level1"), new Material("level2"), new Material("level3")],
        };

        public ObserverList<IOnCubeStopFar> OnCubeStopFar { get; } = new();
        public CubeConfig cubeConfig => Config;
        /// <summary>
        /// Throws, so a figure that asked for a cube would fail its test instead of carrying on
        /// with a made-up one.
        /// </summary>
        public AbstractCube Creat(int levelCube) => throw new NotSupportedException();
        public void Del(AbstractCube cube) { }
        public void CubeToGameElement(AbstractCube cube, SceneObject GameElement) { }
        public Vector3 FindByFriendCube(AbstractCube cube) => Vector3.Zero;
        public void NextLevelCube(AbstractCube cube) { }
        public void CubeStop(AbstractCube cube) { }
    }

    private static Recorder Listen(EnemyManager m)
    {
        // Each observer list gets its own handle, and both are dropped on return, so the recorder
        // stays subscribed for the rest of the test. Subscribing does not report the current
        // count: in the shipped-prefab test two figures are already registered, yet the log opens
        // with the "1" of the first death.
        var r = new Recorder();
        ObserverHandle? a = null, b = null;
        m.OnChangeCountEnemy.Add(ref a, r);
        m.OnAllEnemysDie.Add(ref b, r);
        return r;
    }

    private static Recorder Listen(FigurManager m)
    {
        var r = new Recorder();
        ObserverHandle? a = null, b = null;
        m.OnChangeCountFigur.Add(ref a, r);
        m.OnAllFigursDie.Add(ref b, r);
        return r;
    }

    [Fact]
    public void EnemiesCountUpAndDownAndTheAllGoneCallComesOncePerFallToZero()
    {
        // The manager sits on an object outside any scene, with no host, so adding and removing
        // enemies must work without activation or stepping.
        var manager = new SceneObject("Enemies").AddComponent<EnemyManager>();
        var log = Listen(manager).Log;
        Enemy a = new(), b = new();
        manager.EnemyAdd(a);
        manager.EnemyAdd(a);
        manager.EnemyAdd(b);
        // This enemy was never added, so its death leaves the count at 2 and logs nothing. The
        // second death of a below is ignored in the same way; otherwise b's death would not be the
        // one that reaches zero.
        manager.EnemyDie(new Enemy());
        manager.EnemyDie(a);
        manager.EnemyDie(a);
        manager.EnemyDie(b);
        Assert.Equal(0, manager.GetCountEnemy());
        manager.EnemyAdd(a);
        manager.EnemyDie(a);
        // A second add tells the same count again; deaths of enemies not registered tell nothing.
        Assert.Equal(["1", "1", "2", "1", "0", "all", "1", "0", "all"], log);
    }

    [Fact]
    public void ThreeFiguresCountOneTwoThreeAndTheirDeathsTwoOneZeroThenAllGoneOnceAndDestroyThem()
    {
        var host = new HeadlessHost(1f / 50f);
        ProjectContext.Install(host.Engine);
        var scene = new Scene("figures");
        var manager = scene.CreateObject("Figures").AddComponent<FigurManager>();
        var cubes = scene.CreateObject("Cubes").AddComponent<CubeStandIn>();
        var log = Listen(manager).Log;
        var figures = new List<Figur>();
        for (var i = 0; i < 3; i++)
        {
            var o = scene.CreateObject("Figur" + i);
            o.Transform.Position = new Vector3(i, 0, 5);
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = [new Material("body"), new Material("mark")];
            var f = o.AddComponent<Figur>();
            f.levelFigur = i + 1;
            f.nomerMaterial = 1;
            // Sets the private renderer field by reflection, as no prefab fills it here. This has
            // to happen before the scene is activated and the figure needs it. Renaming the field
            // makes GetField return null, and the test then breaks at this line.
            typeof(Figur).GetField("_renderer", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(f, renderer);
            figures.Add(f);
        }
        // Activation alone registers the three figures, as the log is complete before any step.
        // The recorder was attached earlier so that it catches these counts. The materials are
        // checked after one step.
        host.Engine.SetActiveScene(scene);
        Assert.Equal(["1", "2", "3"], log);
        host.Step();

        // Each shows its level's material in its slot and keeps the rest.
        Assert.All(figures, f =>
        {
            // Slot 1 was chosen through nomerMaterial, so "mark" gives way to the level's material
            // while "body" in slot 0 survives.
            var materials = f.GetComponent<MeshRenderer>()!.SharedMaterials;
            Assert.Equal("body", materials[0].Name);
            Assert.Same(cubes.Config.LevelMaterialS[f.LevelFigur], materials[1]);
        });
        Assert.Equal(new Vector3(2, 0, 5), figures[2].GetPos());

        var stranger = figures[0];
        // This figure is registered, despite the variable's name: its first death takes the count
        // from 3 to 2, and the repeated call finds it gone and logs nothing.
        manager.FigurDie(stranger);
        manager.FigurDie(stranger);
        manager.FigurDie(figures[1]);
        manager.FigurDie(figures[2]);
        Assert.Equal(["1", "2", "3", "2", "1", "0", "all"], log);
        // Destruction is checked after a step, not straight after the FigurDie calls.
        host.Step();
        Assert.All(figures, f => Assert.True(f.SceneObject.IsDestroyed));
    }

    [Fact]
    public void AFigureThatIsNotRegisteredIsNeitherCountedNorDestroyed()
    {
        var host = new HeadlessHost(1f / 50f);
        ProjectContext.Install(host.Engine);
        var scene = new Scene("figures");
        var manager = scene.CreateObject("Figures").AddComponent<FigurManager>();
        scene.CreateObject("Cubes").AddComponent<CubeStandIn>();
        var o = scene.CreateObject("Figur");
        o.AddComponent<MeshRenderer>().SharedMaterials = [new Material("mark")];
        var figur = o.AddComponent<Figur>();
        typeof(Figur).GetField("_renderer", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(figur, o.GetComponent<MeshRenderer>());
        host.Engine.SetActiveScene(scene);
        // Activation has registered the figure, so it is taken out of the list directly, without
        // going through FigurDie. Listening starts afterwards, which leaves the log empty unless
        // the call below reports something. The count is already zero, so this also shows that an
        // ignored death does not repeat the all-gone call.
        manager.figurS.Remove(figur);
        var log = Listen(manager).Log;

        manager.FigurDie(figur);
        host.Step();
        Assert.Empty(log);
        Assert.False(o.IsDestroyed);
        Assert.True(o.ActiveSelf);
    }

    /// <summary>
    /// Worked in squared distances from the origin: level 1 has 100 and 121, neither below 100;
    /// level 2 has 99.8001 against 99.8002, so the first wins; level 3 has no figure; level 4 has
    /// 81, then 9, which replaces it; level 5 has 25 twice, and a tie does not replace. The order
    /// of the additions therefore matters for level 5.
    /// </summary>
    [Theory]
    // Only figures of the asked level, closer than 10 units (squared distance below 100), count.
    // Every answer lies on the x axis; 0 means none qualified.
    [InlineData(1, 0f)]
    [InlineData(2, 9.99f)]
    [InlineData(3, 0f)]
    [InlineData(4, 3f)]
    [InlineData(5, 5f)]
    public void FindByFigurGivesTheNearestOfTheLevelWithinTenOrZero(int level, float x)
    {
        var manager = new SceneObject("Figures").AddComponent<FigurManager>();
        manager.FigurAdd(new Spot(1, new Vector3(10, 0, 0)));  // exactly 10 away: not found
        manager.FigurAdd(new Spot(1, new Vector3(0, 0, 11)));
        manager.FigurAdd(new Spot(2, new Vector3(9.99f, 0, 0)));
        manager.FigurAdd(new Spot(2, new Vector3(0, 9.99f, 0.01f)));  // a little further: the first stays
        manager.FigurAdd(new Spot(4, new Vector3(0, 9, 0)));
        manager.FigurAdd(new Spot(4, new Vector3(3, 0, 0)));  // nearer: replaces
        manager.FigurAdd(new Spot(5, new Vector3(5, 0, 0)));
        manager.FigurAdd(new Spot(5, new Vector3(-5, 0, 0)));  // as near: the first stays
        // Nearer than any other spot but of a level no case asks for, so a search that ignored the
        // level would return it.
        manager.FigurAdd(new Spot(0, new Vector3(0.1f, 0, 0)));

        // The zero vector doubles as the answer for "none", which is why no spot stands on the
        // origin.
        Assert.Equal(new Vector3(x, 0, 0), manager.FindByFigur(Vector3.Zero, level));
    }

    [Fact]
    public void ShippedFiguresRegisterTakeTheirLevelMaterialAndAreFoundAndDestroyed()
    {
        var assets = new AssetDatabase(projectiles.ShippedProjectileTests.Shipped());
        StandardAssets.Register(assets);
        var host = new HeadlessHost(1f / 50f, assets: assets);
        ProjectContext.Install(host.Engine);
        var scene = SceneReader.ReadScene("""
            objects:
              - instance: prefabs/toolkit/counts/counts.yaml
              - instance: prefabs/toolkit/counts/figur.yaml
                name: One
                transform: { position: [2, 0, 4] }
                overrides: [{ component: Figur, fields: { levelFigur: 1 } }]
              - instance: prefabs/toolkit/counts/figur.yaml
                name: Three
                transform: { position: [-2, 0, 4] }
                overrides: [{ component: Figur, fields: { levelFigur: 3 } }]
            """, "scenes/figures_test.yaml", assets);
        // Added before activation, because the figures look up their level material in the cube
        // module's config.
        var cubes = scene.CreateObject("Cubes").AddComponent<CubeStandIn>();
        host.Engine.Scenes.Activate(scene);
        host.Step();

        var manager = scene.FindFirst<FigurManager>()!;
        // Both figures have registered by now, so the log covers just the two deaths: 2 to 1, then
        // 0 and the all-gone call.
        var log = Listen(manager).Log;
        Assert.Equal(2, manager.GetCountFigur());
        var three = scene.Find("Three")!;
        // The scene text sets neither tag nor layer, so both values come from the figure prefab.
        Assert.Equal(("Figur", 6), (three.Tag, three.Layer));
        Assert.Same(cubes.Config.LevelMaterialS[3], three.Find("Model")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        // One and Three are equally far from the origin, with a squared distance of 4 + 16 = 20,
        // so the level alone decides which is returned.
        Assert.Equal(new Vector3(-2, 0, 4), manager.FindByFigur(Vector3.Zero, 3));

        manager.FigurDie(three.GetComponent<Figur>()!);
        manager.FigurDie(scene.Find("One")!.GetComponent<Figur>()!);
        Assert.Equal(["1", "0", "all"], log);
        host.Step();
        Assert.Null(scene.Find("Three"));
        // The test creates no manager itself, so this one must have come in with the prefabs.
        Assert.NotNull(scene.FindFirst<EnemyManager>());
    }
}
