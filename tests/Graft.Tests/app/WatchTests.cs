using Graft.Launch;
using Loam.Assets;
using Loam.Hosting;

namespace Graft.Tests.app;

/// <summary>
/// A designer's loop on a working copy of the shipped assets: the level runs with --watch, its files are saved, and
/// the running game follows.
/// </summary>
public sealed class WatchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-watch-").FullName;
    private readonly string _assets;
    private readonly HeadlessHost _host;
    private readonly GameRun _run;

    public WatchTests()
    {
        _assets = player.ShippedAssets.CopyTo(Path.Combine(_dir, "assets"));
        _host = new HeadlessHost(assets: new AssetDatabase(_assets));
        _run = Launcher.Start(_host.Engine, new LaunchSettings { DataDir = Path.Combine(_dir, "data"), Scene = "scenes/level1.yaml", Seed = 11, Watch = true });
        Assert.True(_host.RunUntil(() => _run.LevelShows, 600), "level 1 never showed");
    }

    public void Dispose()
    {
        _run.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string Level1 => Path.Combine(_assets, "scenes", "level1.yaml");

    [Fact]
    public void SavingTheSceneRestartsTheLevelAndABrokenSaveKeepsItRunningUntilFixed()
    {
        var original = File.ReadAllText(Level1);
        var first = _host.Engine.ActiveScene!;
        _host.Run(120);

        // A new object in the scene: the level starts again with it.
        File.WriteAllText(Level1, original + "\n  - name: DesignerMarker\n");
        Assert.True(RunUntil(() => _host.Engine.ActiveScene is { } s && s != first && s.Find("DesignerMarker") is not null && _run.LevelShows),
            "the saved scene was not reloaded");
        Assert.Null(_run.Reload!.Error);
        var second = _host.Engine.ActiveScene!;

        // Half a save: the level keeps running and the error names the file and line.
        File.WriteAllText(Level1, original + "\n  - name: [unclosed\n");
        Assert.True(RunUntil(() => _run.Reload.Error is not null), "the broken save was not reported");
        Assert.StartsWith("scenes/level1.yaml:", _run.Reload.Error);
        Assert.Same(second, _host.Engine.ActiveScene);
        Assert.True(_host.Engine.ProjectScene.Find("ReloadError") is { ActiveInHierarchy: true });

        // A broken template the scene uses is caught the same way, naming the template.
        var drop = Path.Combine(_assets, "prefabs", "track", "water_drop.yaml");
        File.WriteAllText(Level1, original);
        var dropText = File.ReadAllText(drop);
        File.WriteAllText(drop, dropText.Replace("prefab:", "prefab:\n  bogusKey: 1", StringComparison.Ordinal));
        Assert.True(RunUntil(() => _run.Reload.Error?.Contains("prefabs/track/water_drop.yaml", StringComparison.Ordinal) == true), $"the broken template was not reported: {_run.Reload.Error}");
        Assert.Same(second, _host.Engine.ActiveScene);

        File.WriteAllText(drop, dropText);
        Assert.True(RunUntil(() => _run.Reload.Error is null && _host.Engine.ActiveScene != second && _run.LevelShows), "the fixed files were not reloaded");
        Assert.Null(_host.Engine.ActiveScene!.Find("DesignerMarker"));
        Assert.False(_host.Engine.ProjectScene.Find("ReloadError")!.ActiveInHierarchy);
    }

    // The watcher waits for real quiet on the disk, so frames are stepped against the wall clock; a loaded machine
    // running the whole suite in parallel may take many seconds over a reload, so the bound is generous.
    private bool RunUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            _host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }
}
