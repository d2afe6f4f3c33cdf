/*
 * Checks that saving an asset file reloads the running level, and that a broken save leaves the
 * level running with an error on screen. The constructor writes a small asset folder, boots it,
 * adds the reloader and waits for the level, so each test starts from a loaded scene. A test then
 * rewrites a file and steps frames until the reloader reacts.
 */
using Loam.Hosting;
using Loam.Injection;

namespace Bramble.Tests.states;

public sealed class LiveReloadTests : IDisposable
{
    private readonly AssetFolder _folder = new();
    private readonly HeadlessHost _host;
    private readonly SceneManager _manager;
    private readonly LiveReload _reload;

    public LiveReloadTests()
    {
        _folder.Write("scenes/build.yaml", "scenes:\n  - scenes/boot.yaml\n  - scenes/level.yaml\n");
        _folder.Write("scenes/boot.yaml", """
            objects:
              - name: Services
                components:
                  - type: KeepForRun
                  - type: SceneManager
            """);
        _folder.Write("prefabs/gate.yaml", "prefab:\n  name: Gate\n  children:\n    - name: Beam\n");
        _folder.Write("scenes/level.yaml", "# the level\nobjects:\n  - name: Road\n  - instance: prefabs/gate.yaml\n");
        _host = new HeadlessHost(frameSeconds: 0.05f, assets: _folder.Database());
        ProjectContext.Install(_host.Engine);
        _host.Engine.Scenes.Load(0);
        // The manager is looked up in the project scene, where KeepForRun has put its object;
        // there it outlives the level loads.
        _manager = _host.Engine.ProjectScene.FindFirst<SceneManager>()!;
        _reload = _host.Engine.AddSystem(new LiveReload(_host.Engine, path => _manager.LoadSceneAsync(path), quietSeconds: 0.05));
        _manager.LoadSceneAsync("level");
        Assert.True(_host.RunUntil(() => _host.Engine.ActiveScene?.Find("Road") is not null, 20));
    }

    public void Dispose()
    {
        // The reloader is stopped before the folder it works on is deleted.
        _reload.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void SavingATemplateRestartsTheLevelWithTheNewVersion()
    {
        var before = _host.Engine.ActiveScene!;
        Assert.NotNull(before.Find("Gate/Beam"));
        _folder.Write("prefabs/gate.yaml", "prefab:\n  name: Gate\n  children:\n    - name: Arch\n");

        // A different scene object is required as well as the new child, so changing the old scene
        // in place would not pass.
        Assert.True(RunUntil(() => _host.Engine.ActiveScene != before && _host.Engine.ActiveScene?.Find("Gate/Arch") is not null), "the level was not reloaded");
        Assert.Null(_host.Engine.ActiveScene!.Find("Gate/Beam"));
        Assert.Null(_reload.Error);
        // One save counts as one reload, and the first load during setup is not counted.
        Assert.Equal(1, _reload.Reloads);
    }

    [Fact]
    public void ABrokenSaveKeepsTheRunningLevelAndShowsItsErrorUntilTheFileIsFixed()
    {
        var running = _host.Engine.ActiveScene!;
        _folder.Write("scenes/level.yaml", "# the level\nobjects:\n  - name: Road\n  - instance: prefabs/missing.yaml\n");

        Assert.True(RunUntil(() => _reload.Error is not null), "no error was reported");
        Assert.StartsWith("scenes/level.yaml:4", _reload.Error);
        Assert.Same(running, _host.Engine.ActiveScene);
        var banner = _host.Engine.ProjectScene.Find("ReloadError");
        Assert.True(banner is { ActiveInHierarchy: true }, "the error is not on screen");
        // Further frames show that the failed reload does not replace the level later on.
        _host.Run(10);
        Assert.Same(running, _host.Engine.ActiveScene);

        _folder.Write("scenes/level.yaml", "# the level\nobjects:\n  - name: Road\n  - name: Bend\n");
        Assert.True(RunUntil(() => _host.Engine.ActiveScene?.Find("Bend") is not null), "the fixed file was not loaded");
        Assert.Null(_reload.Error);
        Assert.False(banner!.ActiveInHierarchy);
    }

    // The watcher waits for real quiet, so frames are stepped against the wall clock.
    private bool RunUntil(Func<bool> condition)
    {
        // The limit is a minute of real time, but the loop ends as soon as the condition holds. On
        // a timeout it returns false, so the caller's assertion can give its own message.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            _host.Step();
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return false;
    }
}
