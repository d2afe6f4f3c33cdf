using Bramble;
using Loam;
using Loam.Assets;
using Loam.Injection;
using Loam.Scenes.Serialization;

namespace Graft.Launch;

/// <summary>
/// Starts a run the same way on every host (the window, headless, the playtest tool, the benchmarks, the tests):
/// the data folder, then the boot scene with its run-long objects (the data store, the scene loader and its cover),
/// then the level, the saved one or the one asked for, through the boot scene's loader.
/// </summary>
public static class Launcher
{
    /// <summary>
    /// Checks <paramref name="settings"/> against the assets and the data folder and opens the boot scene on
    /// <paramref name="engine"/>; the level follows over the next frames. Throws <see cref="LaunchException"/> for a
    /// setting that cannot be run, before anything is loaded.
    /// </summary>
    public static GameRun Start(Engine engine, LaunchSettings settings)
    {
        if (settings.Level is < 1 or > Progress.MaxLevel)
            throw new LaunchException($"--level must be from 1 to {Progress.MaxLevel}, not {settings.Level}", LaunchException.BadCommandLine);
        var scenes = engine.Scenes;
        if (!scenes.HasBuildList || scenes.SceneCount < 2)
            throw new LaunchException($"{engine.Assets.FullPath(Loam.Scenes.SceneLoader.BuildListPath)}: no build list with a boot scene and a level scene", LaunchException.BadFile);
        var sceneIndex = settings.Scene is null ? (int?)null : SceneIndex(engine, settings.Scene);

        var scratch = settings.DataDir is null && settings.Scratch;
        var data = scratch ? DataFolder.MakeScratch() : DataFolder.Prepare(settings.DataDir);
        // Every draw of the run comes from this one seed: the random trees, materials and lanes of the level scenes, the
        // particles and the bots. A run without one draws its own, so that any run can be told and played again, and a
        // watched run's reload replays the same random scenery.
        var seed = settings.Seed ?? Random.Shared.Next();
        Rand.Seed(seed);
        engine.PersistentDataPath = data;
        ProjectContext.Install(engine);
        var boot = scenes.Load(0);
        var store = engine.ProjectScene.FindFirst<IDataMainManager>()
                    ?? throw new LaunchException($"{scenes.BuildList[0]}: the boot scene has no data store", LaunchException.BadFile);
        // In memory only: a win saves the next level as usual, but asking for a level does not edit the save.
        if (settings.Level is { } level) store.SetDataMain(DataMainPeremen.nLevel, level, false);
        else if (sceneIndex is { } own) store.SetDataMain(DataMainPeremen.nLevel, own, false);
        if (settings.Speed is { } speed) store.SetDataMain(DataMainPeremen.speed, speed, false);
        if (sceneIndex is { } index)
        {
            // The boot scene's bootstrap would open the saved level's scene; the one asked for goes through its loader instead.
            foreach (var begin in boot.FindAll<SceneBegin_C>(includeInactive: true)) begin.Enabled = false;
            var loader = engine.ProjectScene.FindFirst<ISceneManager>()
                         ?? throw new LaunchException($"{scenes.BuildList[0]}: the boot scene has no scene loader", LaunchException.BadFile);
            loader.LoadSceneAsync(index);
        }
        var run = new GameRun(engine, data, scratch, seed, (int)store.GetDataMain(DataMainPeremen.nLevel)!, (float)store.GetDataMain(DataMainPeremen.speed)!);
        if (settings.Watch) run.Reload = Watch(engine, seed);
        return run;
    }

    // A save restarts the level through the boot scene's loader, as the game's own restart does; the boot scene
    // itself holds the run-long objects and is never started twice.
    private static LiveReload Watch(Engine engine, int seed)
    {
        var loader = engine.ProjectScene.FindFirst<ISceneManager>()
                     ?? throw new LaunchException($"{engine.Scenes.BuildList[0]}: the boot scene has no scene loader", LaunchException.BadFile);
        return engine.AddSystem(new LiveReload(engine, path =>
        {
            if (engine.Scenes.BuildList.IndexOf(path) <= 0) return;
            Rand.Seed(seed);
            loader.LoadSceneAsync(path);
        }));
    }

    /// <summary>
    /// The build index of a level scene named on the command line: a scene name ("level3"), a path under assets/
    /// ("scenes/level3.yaml"), or a file path that leads into the assets folder ("assets/scenes/level3.yaml").
    /// </summary>
    public static int SceneIndex(Engine engine, string scene)
    {
        var list = engine.Scenes.BuildList;
        var index = list.IndexOf(scene);
        if (index < 0 && scene.Length > 0)
        {
            var root = Path.GetFullPath(engine.Assets.Root) + Path.DirectorySeparatorChar;
            var full = Path.GetFullPath(scene);
            if (full.StartsWith(root, StringComparison.Ordinal)) index = list.IndexOf(Path.GetRelativePath(root, full).Replace('\\', '/'));
        }
        if (index > 0) return index;
        var levels = list.Count > 2 ? $"{list[1]} to {list[list.Count - 1]}" : list[1];
        var reason = index == 0 ? "is the boot scene, not a level scene" : "is not a level scene of the build list";
        throw new LaunchException($"--scene '{scene}' {reason} ({levels})", LaunchException.BadCommandLine);
    }

    /// <summary>
    /// The one line (after "graft: ") and exit code of a failure that ended a run, or null for a fault of the program
    /// itself. Broken scene, template and asset files name the file, line and field.
    /// </summary>
    public static (string Message, int ExitCode)? Describe(Exception e) => e switch
    {
        LaunchException l => (l.Message, l.ExitCode),
        SceneFileException s => (s.Message, LaunchException.BadFile),
        AssetException a => (a.Message, LaunchException.BadFile),
        InjectionException i => (i.Message, LaunchException.BadFile),
        Loam.Devices.DataFolderException d => (d.Message, LaunchException.BadFile),
        AggregateException { InnerExceptions.Count: 1 } agg => Describe(agg.InnerExceptions[0]),
        _ when e.InnerException is { } inner && e is System.Reflection.TargetInvocationException or TypeInitializationException => Describe(inner),
        _ => null,
    };
}
