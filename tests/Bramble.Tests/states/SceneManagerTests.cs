/*
 * Tests scene loading through the manager: first the order of its observers, then the loading
 * screen that fades over a load. Both classes write a temporary asset folder whose boot scene
 * holds the services marked KeepForRun, load scene 0 and take the manager from the project scene,
 * where it survives later loads. Observers that return a task can hold a load back, which the
 * tests use to stop it at a chosen step. Assertions look for marker roots such as BootOnly and
 * NextRoot to tell which scene is active.
 */
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;

namespace Bramble.Tests.states;

public sealed class SceneManagerTests : IDisposable
{
    private readonly AssetFolder _folder = new();
    private readonly HeadlessHost _host;
    private readonly SceneManager _manager;

    public SceneManagerTests()
    {
        // The order of this list gives the indexes: boot is 0 and next is 1.
        Write("scenes/build.yaml", "scenes:\n  - scenes/boot.yaml\n  - scenes/next.yaml\n");
        Write("scenes/boot.yaml", """
            objects:
              - name: Services
                components:
                  - type: KeepForRun
                  - type: SceneManager
              - name: BootOnly
            """);
        Write("scenes/next.yaml", "objects:\n  - name: NextRoot\n");
        _host = new HeadlessHost(frameSeconds: 0.1f, assets: _folder.Database());
        ProjectContext.Install(_host.Engine);
        _host.Engine.Scenes.Load(0);
        _manager = _host.Engine.ProjectScene.FindFirst<SceneManager>()!;
    }

    public void Dispose() => _folder.Dispose();

    private void Write(string path, string text) => _folder.Write(path, text);

    /// <summary>
    /// Logs each callback under its name. The optional task decides when the begin step finishes;
    /// without one it finishes at once. A delegate that throws does so from inside Do, after the
    /// entry is logged.
    /// </summary>
    private sealed class Cover(string name, List<string> log, Func<Task>? task = null) : IOnBeginSceneLoad, IOnCurrentSceneUnload, IOnSceneLoadProgress, IOnEndSceneLoad
    {
        public Task Do() { log.Add(name + ".begin"); return task?.Invoke() ?? Task.CompletedTask; }
        void IOnCurrentSceneUnload.Do() => log.Add(name + ".unload");
        public void Do(float progress) => log.Add(name + ".progress");
        Task IOnEndSceneLoad.Do() { log.Add(name + ".end"); return Task.CompletedTask; }
    }

    [Fact]
    public void WithoutObserversTheLoadStartsAtOnceAndTheServiceSurvivesIt()
    {
        Assert.NotNull(_manager);
        Assert.Equal(2, _manager.GetCountScenes());
        // The short name must lead to scenes/next.yaml, the same scene that the other tests load
        // as index 1.
        _manager.LoadSceneAsync("next");
        Assert.True(_host.RunUntil(() => _host.Engine.ActiveScene?.Find("NextRoot") is not null, 20));
        Assert.Null(_host.Engine.ActiveScene!.Find("BootOnly"));
        Assert.True(_manager.IsActiveAndEnabled);
        Assert.Equal(2, _manager.GetCountScenes());
    }

    [Fact]
    public void BeginObserversRunOneAfterAnother()
    {
        var log = new List<string>();
        // Each begin step stays open until the test completes its source, so the state between two
        // steps can be examined.
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        ObserverHandle? h = null;
        _manager.OnBeginSceneLoad.Add(ref h, new Cover("A", log, () => first.Task)); h = null;
        _manager.OnBeginSceneLoad.Add(ref h, new Cover("B", log, () => second.Task)); h = null;
        _manager.OnCurrentSceneUnload.Add(ref h, new Cover("A", log)); h = null;
        _manager.OnEndSceneLoad.Add(ref h, new Cover("A", log));

        _manager.LoadSceneAsync(1);
        _host.Run(3);
        // A has not finished after three frames, so B must not have been called yet.
        Assert.Equal(["A.begin"], log);
        first.SetResult();
        _host.Run(2);
        Assert.Equal(["A.begin", "B.begin"], log);
        // The old scene stays active while any begin step is still pending.
        Assert.NotNull(_host.Engine.ActiveScene!.Find("BootOnly"));
        second.SetResult();
        Assert.True(_host.RunUntil(() => log.Contains("A.end"), 30));
        // No progress entry appears because the log is not registered for that event, and B is
        // registered for the begin event alone.
        Assert.Equal(["A.begin", "B.begin", "A.unload", "A.end"], log);
        Assert.NotNull(_host.Engine.ActiveScene!.Find("NextRoot"));
    }

    [Fact]
    public void AnObserverErrorEndsTheRoutineBeforeTheLoad()
    {
        var log = new List<string>();
        ObserverHandle? h = null;
        _manager.OnBeginSceneLoad.Add(ref h, new Cover("A", log, () => throw new InvalidOperationException("cover broke")));
        _manager.LoadSceneAsync(1);
        _host.Run(5);
        // The error does not come out of Run. It stops the routine, and the boot scene is still
        // active after five frames.
        Assert.NotNull(_host.Engine.ActiveScene!.Find("BootOnly"));
    }
}

public sealed class LoadingScreenTests : IDisposable
{
    private readonly AssetFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A boot scene whose run-long services hold the scene manager and a clear full-screen cover, then the named
    /// level scenes (each a lone root of the same name) in the build list; the boot scene is loaded.
    /// </summary>
    private (HeadlessHost host, SceneManager manager, Loam.UI.Image cover) Boot(params string[] levels)
    {
        // Boot is index 0, so the levels given to this method count from 1 in their order.
        _folder.Write("scenes/build.yaml", "scenes:\n  - scenes/boot.yaml\n" + string.Concat(levels.Select(l => $"  - scenes/{l}.yaml\n")));
        // The cover starts fully transparent, and the loading screen's image field points at the
        // object it sits on. As a child of the kept services it lives in the project scene, where
        // the return statement looks for it.
        _folder.Write("scenes/boot.yaml", """
            objects:
              - name: Services
                components:
                  - type: KeepForRun
                  - type: SceneManager
                children:
                  - name: Cover
                    components:
                      - type: Canvas
                        fields: { SortingOrder: 100 }
                      - type: Image
                        fields: { Color: "#00000000" }
                      - type: LoadingScreen
                        fields: { image: { ref: "Services/Cover" } }
              - name: BootOnly
            """);
        foreach (var l in levels) _folder.Write($"scenes/{l}.yaml", $"objects:\n  - name: {l}\n");
        var host = new HeadlessHost(frameSeconds: 0.05f, assets: _folder.Database());
        ProjectContext.Install(host.Engine);
        host.Engine.Scenes.Load(0);
        return (host, host.Engine.ProjectScene.FindFirst<SceneManager>()!, host.Engine.ProjectScene.FindFirst<Loam.UI.Image>()!);
    }

    [Fact]
    public void TheCoverFadesInBeforeTheLoadAndOutOverTheNewScene()
    {
        var (host, manager, cover) = Boot("NextRoot");
        host.Step();

        manager.LoadSceneAsync(1);
        // About half of the one-second fade-in; the bounds are wide so that a frame more or less
        // does not matter.
        host.RunSeconds(0.5f);
        Assert.InRange(cover.Alpha, 0.2f, 0.95f);
        Assert.NotNull(host.Engine.ActiveScene!.Find("BootOnly"));
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene?.Find("NextRoot") is not null, 40));
        // Taken in the frame in which the new scene appears, so that the fade-out can be timed
        // from there.
        var loadedAt = host.Engine.Time.TimeSinceStart;
        Assert.InRange(loadedAt, 1.0, 1.4); // one second of fade-in, then the load
        Assert.Equal(1f, cover.Alpha, 3);
        Assert.True(host.RunUntil(() => cover.Alpha <= 0f, 40));
        // The fade-out lasts about a second too, with some room for whole frames of 0.05 s.
        Assert.InRange(host.Engine.Time.TimeSinceStart - loadedAt, 0.9, 1.2);
        Assert.True(cover.IsActiveAndEnabled); // the cover lives for the run
    }

    [Fact]
    public void ALoadAskedForWhileTheCoverIsUpKeepsItUpUntilTheLastLoadEnds()
    {
        // As when an end-screen button reopens the boot scene, whose bootstrap at once asks for the level.
        var (host, manager, cover) = Boot("NextRoot", "LastRoot");

        manager.LoadSceneAsync(1);
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene?.Find("NextRoot") is not null, 40));
        // Asked for as soon as the first level is found, while the cover is still opaque and
        // before its fade-out can show.
        manager.LoadSceneAsync(2);
        var lowest = 1f;
        Assert.True(host.RunUntil(() =>
        {
            if (host.Engine.ActiveScene?.Find("LastRoot") is not null) return true;
            // Samples each frame between the two loads, so even a brief dip of the cover would be
            // caught.
            lowest = MathF.Min(lowest, cover.Alpha);
            return false;
        }, 60));
        Assert.Equal(1f, lowest); // "next" never showed between the two loads
        Assert.True(host.RunUntil(() => cover.Alpha <= 0f, 40)); // and the last load still fades out
        // Another half second shows that nothing left over from the first load raises the cover
        // again.
        host.RunSeconds(0.5f);
        Assert.Equal(0f, cover.Alpha);
    }

    /// <summary>
    /// Can break a load at either of two points; each case registers it for just one of the two
    /// events.
    /// </summary>
    private sealed class Throwing : IOnCurrentSceneUnload, IOnBeginSceneLoad
    {
        void IOnCurrentSceneUnload.Do() => throw new InvalidOperationException("unload observer broke");
        Task IOnBeginSceneLoad.Do() => throw new InvalidOperationException("begin observer broke");
    }

    /// <summary>
    /// Each case kills a load at a different point once the cover has gone up: in the load itself,
    /// in the unload callback, or in a begin observer that runs after the cover's. The next load
    /// must still end with the cover clear.
    /// </summary>
    [Theory]
    [InlineData("missing scene")]
    [InlineData("throwing unload observer")]
    [InlineData("begin observer throwing after the cover's")]
    public void ALoadThatDiesAfterTheFadeInDoesNotKeepTheCoverUpForLaterLoads(string death)
    {
        var (host, manager, cover) = Boot("NextRoot", "LastRoot");
        ObserverHandle? h = null;
        var broken = new Throwing();
        switch (death)
        {
            case "missing scene": manager.LoadSceneAsync("NoSuchScene"); break;
            case "throwing unload observer": manager.OnCurrentSceneUnload.Add(ref h, broken); manager.LoadSceneAsync(1); break;
            default: manager.OnBeginSceneLoad.Add(ref h, broken); manager.LoadSceneAsync(1); break;
        }
        // Leaves time for the one-second fade-in and for the failure after it.
        host.RunSeconds(2f);
        // Takes the broken observer away, or it would kill the next load as well. The handle is
        // null in the missing scene case, where nothing was registered.
        h?.Dispose();

        manager.LoadSceneAsync(2);
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene?.Find("LastRoot") is not null, 60));
        // A cover that still waited for the dead load to end would stay opaque here.
        Assert.True(host.RunUntil(() => cover.Alpha <= 0f, 40), $"the cover stays at {cover.Alpha}");
    }

    [Fact]
    public void TheFadeAnimatorTweensTheGroup()
    {
        var host = new HeadlessHost(0.1f);
        var scene = new Loam.Scenes.Scene("f");
        var o = scene.CreateObject("c");
        var canvas = o.AddComponent<Loam.UI.Canvas>();
        var group = o.AddComponent<Loam.UI.CanvasGroup>();
        group.Alpha = 0;
        var animator = scene.CreateObject("a").AddComponent<FadeCanvasAnimator>();
        animator.AppearDuration = 0.5f;
        host.Engine.SetActiveScene(scene);
        animator.AnimateAppear(canvas, group);
        // Two frames of 0.1 s fall inside the 0.5 s appearance, so the alpha is partway; four more
        // take it past the end, where it must be exactly 1.
        host.Run(2);
        Assert.InRange(group.Alpha, 0.1f, 0.99f);
        host.Run(4);
        Assert.Equal(1f, group.Alpha);
        animator.AnimateDisappear(canvas, group);
        // The test sets no duration for disappearing, so the animator's default has to finish
        // within 1.1 s.
        host.RunSeconds(1.1f);
        Assert.Equal(0f, group.Alpha);
    }
}
