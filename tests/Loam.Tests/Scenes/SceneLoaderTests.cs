/*
 * Loads scenes through the engine, at once or spread over frames, and checks the order of
 * life-cycle calls, which objects outlive a scene change, and how a failed load ends. Game()
 * writes a small set of scene files, and each test loads from them and steps the host to move an
 * async load on. The probes and the injection hook append to one static Log. Game() empties it, so
 * a test reads only the calls made since then, or since its own later Log.Clear().
 */
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.Tests.Scenes.Serialization;

namespace Loam.Tests.Scenes;

public class SceneLoaderTests
{
    /// <summary>
    /// Static because LoadProbe is created from a type name in a scene file, so a test never has
    /// the chance to hand it a list. xUnit runs the tests of one class one after another, which
    /// keeps their entries apart; a test class elsewhere that wrote here could run at the same
    /// time.
    /// </summary>
    public static readonly List<string> Log = new();

    /// <summary>Writes down each life-cycle call with the scene that is active at that moment.</summary>
    public sealed class LoadProbe : Behaviour, IStart
    {
        /// <summary>
        /// Set by name from the `fields` in the scene texts, so renaming it means changing those
        /// texts too.
        /// </summary>
        public string id = "";
        /// <summary>
        /// Only this entry carries a scene name: "t0:awake in level1" shows that level1 was already
        /// the active scene when its objects were woken.
        /// </summary>
        protected internal override void Awake() => Log.Add($"{id}:awake in {Engine.ActiveScene?.Name}");
        protected internal override void OnEnable() => Log.Add($"{id}:enable");
        public void Start() => Log.Add($"{id}:start");
        protected internal override void OnDisable() => Log.Add($"{id}:disable");
        protected internal override void OnDestroy() => Log.Add($"{id}:destroy");
    }

    private sealed class RecordingInjection : IInjectionHook
    {
        /// <summary>
        /// ObjectCount takes in nested objects: boot has Services, its child Loading, and
        /// Bootstrap, which gives 3.
        /// </summary>
        public void SceneBuilt(Scene scene) => Log.Add($"inject {scene.Name} ({scene.ObjectCount} objects)");
        public void ObjectInstantiated(SceneObject root) { }
        public void ComponentAdded(Component component) { }
    }

    /// <summary>
    /// The build list fixes the indexes the tests use: boot is 0, level1 is 1 and level2 is 2. The
    /// caller disposes the result.
    /// </summary>
    private static TestAssets Game()
    {
        Log.Clear();
        var t = new TestAssets();
        t.Write("scenes/build.yaml", "scenes:\n  - scenes/boot.yaml\n  - scenes/level1.yaml\n  - scenes/level2.yaml\n");
        t.Write("scenes/boot.yaml", """
            objects:
              - name: Services
                components:
                  - type: KeepForRun
                  - { type: LoadProbe, fields: { id: services } }
                children:
                  - { name: Loading, components: [{ type: TestMarker }] }
              - name: Bootstrap
                components: [{ type: LoadProbe, fields: { id: boot } }]
            """);
        // Doubled braces come out as single ones, so i = 0 gives `- { name: Thing0, components: [{
        // type: LoadProbe, fields: { id: t0 } }] }`. Ten roots are enough to make a load with a
        // small frame budget take several frames.
        var objects = string.Concat(Enumerable.Range(0, 10).Select(i => $"  - {{ name: Thing{i}, components: [{{ type: LoadProbe, fields: {{ id: t{i} }} }}] }}\n"));
        t.Write("scenes/level1.yaml", "objects:\n" + objects);
        t.Write("scenes/level2.yaml", "objects:\n  - { name: Only, components: [{ type: LoadProbe, fields: { id: only } }] }\n");
        return t;
    }

    [Fact]
    public void AsyncLoadBuildsOverFramesThenReplacesTheScene()
    {
        using var t = Game();
        var scenes = t.Engine.Scenes;
        Assert.Equal(3, scenes.SceneCount);
        scenes.Load(0);
        scenes.WorkPerFrame = 3;
        // Drops what loading boot wrote, so the entries checked below come from the change to
        // level1.
        Log.Clear();

        var op = scenes.LoadAsync("level1");
        Assert.Equal(0f, op.Progress);
        Assert.False(op.IsDone);
        var progress = new List<float>();
        var frames = 0;
        // The cap of 100 turns a load that never finishes into a failed assertion instead of a
        // hanging test run.
        while (!op.IsDone && frames < 100)
        {
            Assert.Equal("boot", t.Engine.ActiveScene!.Name); // the old scene runs until the new one is ready
            t.Host.Step();
            frames++;
            progress.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.True(frames > 3, $"built in {frames} frames");
        // A list equals its sorted copy only if it never falls; two equal steps in a row are
        // allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // Every step before the last must lie strictly between 0 and 1, so a load may not report 1
        // while the old scene is still active.
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0.01f, 0.99f));
        Assert.Equal(1f, progress[^1]);
        Assert.Same(op.Scene, t.Engine.ActiveScene);
        Assert.Equal(1, op.Scene!.BuildIndex);
        Assert.Equal(10, op.Scene.Roots.Count);

        // Created and enabled in the frame the load finished; first-frame calls on the next frame.
        Assert.Contains("t0:awake in level1", Log);
        Assert.DoesNotContain("t0:start", Log);
        Assert.Contains("boot:destroy", Log);
        t.Host.Step();
        Assert.Contains("t0:start", Log);
    }

    [Fact]
    public void StartingOrderIsInjectionThenCreatedThenEnabledThenKeptForTheRun()
    {
        using var t = Game();
        t.Engine.Injection = new RecordingInjection();
        var boot = t.Engine.Scenes.Load(0);
        // The list is compared whole. The hook comes first and still counts the Services objects
        // as part of boot, then all Awake calls run before the first OnEnable. No start entry
        // appears because no frame has been stepped.
        Assert.Equal(["inject boot (3 objects)", "services:awake in boot", "boot:awake in boot", "services:enable", "boot:enable"], Log);
        var services = t.Engine.ProjectScene.Find("Services")!;
        Assert.Same(t.Engine.ProjectScene, services.Scene);
        // Only the root carries KeepForRun; the child has to move along with it.
        Assert.Same(t.Engine.ProjectScene, services.Find("Loading")!.Scene);
        Assert.DoesNotContain(services, boot.Roots);
    }

    [Fact]
    public void KeptObjectsSurviveLaterSceneChanges()
    {
        using var t = Game();
        t.Engine.Scenes.Load(0);
        var services = t.Engine.ProjectScene.Find("Services")!;
        var probe = services.GetComponent<LoadProbe>()!;
        var op1 = t.Engine.Scenes.LoadAsync(1);
        Assert.True(t.Host.RunUntil(() => op1.IsDone, 10));
        var op2 = t.Engine.Scenes.LoadAsync("scenes/level2.yaml");
        Assert.True(t.Host.RunUntil(() => op2.IsDone, 10));
        t.Host.Step();

        Assert.Equal("level2", t.Engine.ActiveScene!.Name);
        Assert.False(services.IsDestroyed);
        Assert.True(probe.IsActiveAndEnabled);
        // The log has not been cleared since Game(), so this covers the whole run: moving Services
        // to the project scene and both later loads must happen without disabling it.
        Assert.DoesNotContain("services:disable", Log);
        // t9 is the last object of level1, so level1 really was torn down when level2 took over.
        Assert.Contains("t9:destroy", Log);
        Assert.Equal(1, Log.Count(l => l == "services:awake in boot"));
        Assert.NotNull(t.Engine.ProjectScene.Find("Services/Loading"));
    }

    [Fact]
    public void ReopeningTheBootSceneKeepsTheFirstCopyOfItsRunLongObjects()
    {
        using var t = Game();
        // Another file's run-long root of the same name is a different object and is kept beside it.
        t.Write("scenes/other.yaml", "objects:\n  - { name: Services, components: [{ type: KeepForRun }, { type: LoadProbe, fields: { id: other } }] }\n");
        t.Engine.Scenes.Load(0);
        var services = t.Engine.ProjectScene.Find("Services")!;
        var op = t.Engine.Scenes.LoadAsync(1);
        Assert.True(t.Host.RunUntil(() => op.IsDone, 10));
        Log.Clear();

        var again = t.Engine.Scenes.LoadAsync(0);
        Assert.True(t.Host.RunUntil(() => again.IsDone, 10));
        t.Host.Step();
        Assert.Equal("boot", t.Engine.ActiveScene!.Name);
        // Assert.Single fails on two matches as well as on none, so a second Services from the
        // reopened file would be caught here.
        Assert.Same(services, Assert.Single(t.Engine.ProjectScene.Roots, r => r.Name == "Services"));
        Assert.True(services.GetComponent<LoadProbe>()!.IsActiveAndEnabled);
        Assert.DoesNotContain(Log, l => l.StartsWith("services:", StringComparison.Ordinal)); // the copy never ran
        Assert.Contains("boot:start", Log); // the rest of the scene did
        // The surplus copy must not be left behind in the reopened scene either.
        Assert.Null(t.Engine.ActiveScene.Find("Services"));

        t.Engine.Scenes.Load("scenes/other.yaml");
        // Now there are two, since a run-long root counts as a repeat by its file and not by its
        // name alone.
        Assert.Equal(2, t.Engine.ProjectScene.Roots.Count(r => r.Name == "Services"));
        Assert.Contains("other:enable", Log);
    }

    [Fact]
    public void UnknownScenesAreRefusedAtOnceAndBrokenOnesFailTheFrame()
    {
        using var t = Game();
        Assert.Throws<ArgumentException>(() => t.Engine.Scenes.LoadAsync("level9"));
        // The indexes run from 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.Scenes.LoadAsync(3));

        t.Write("scenes/broken.yaml", "objects:\n  - { name: A, components: [{ type: Missing }] }\n");
        var op = t.Engine.Scenes.LoadAsync("scenes/broken.yaml");
        // LoadAsync itself accepts the path, which is not in the build list; the fault comes out
        // of the frame that reads the file, and the same exception object is kept in op.Error.
        var e = Assert.Throws<SceneFileException>(() => t.Host.Step());
        Assert.Equal(2, e.Line);
        Assert.True(op.IsDone);
        Assert.Same(e, op.Error);
        // The failed load must leave the running set, or the Step below would meet it again.
        Assert.Equal(0, t.Engine.Scenes.RunningCount);
        t.Host.Step(); // the engine goes on with the scene it had
    }

    /// <summary>
    /// No scenes/build.yaml is written here, and its absence has to read as an empty list and not
    /// as an error.
    /// </summary>
    [Fact]
    public void WithoutABuildListThereAreNoScenes()
    {
        using var t = new TestAssets();
        Assert.False(t.Engine.Scenes.HasBuildList);
        Assert.Equal(0, t.Engine.Scenes.SceneCount);
    }
}
