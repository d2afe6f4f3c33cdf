using Loam.Scenes.Serialization;

namespace Loam.Scenes;

/// <summary>
/// The engine's scene management: the build list, loads over several frames with a progress value, and loads at
/// once for tests and tools. A load builds the scene's objects (no calls), then makes it the active scene (the
/// injection hook, then created, then enabled), then moves its root objects marked <see cref="KeepForRun"/> into
/// the project scene, where they survive later scene changes.
/// </summary>
public sealed class SceneLoader : IEngineSystem
{
    /// <summary>Where the build list lives, under the assets folder.</summary>
    public const string BuildListPath = "scenes/build.yaml";

    private readonly Engine _engine;
    private readonly List<SceneLoadOperation> _running = new();
    private BuildList? _buildList;

    /// <summary>Makes the scene management of <paramref name="engine"/> and lets its assets load templates and data assets.</summary>
    public SceneLoader(Engine engine)
    {
        _engine = engine;
        SceneReader.RegisterTemplateLoader(engine.Assets, engine.Layers);
        DataAssetReader.Register(engine.Assets);
    }

    /// <summary>The build list, read from <see cref="BuildListPath"/> when first asked for (empty when there is no file).</summary>
    public BuildList BuildList
    {
        get => _buildList ??= ReadBuildList();
        set => _buildList = value;
    }

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCount => BuildList.Count;

    /// <summary>True when the assets folder has a build list.</summary>
    public bool HasBuildList => File.Exists(_engine.Assets.FullPath(BuildListPath));

    /// <summary>Pieces of work (objects, blocks of fields) a load does per frame.</summary>
    public int WorkPerFrame { get; set; } = 250;

    /// <summary>Loads still running.</summary>
    public int RunningCount => _running.Count;

    /// <summary>Starts loading the build-list scene at <paramref name="buildIndex"/>; returns at once.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex) => Start(PathOf(buildIndex), buildIndex);

    /// <summary>Starts loading a scene by name ("level1") or asset path; returns at once.</summary>
    public SceneLoadOperation LoadAsync(string nameOrPath)
    {
        var (path, index) = Resolve(nameOrPath);
        return Start(path, index);
    }

    /// <summary>Loads the build-list scene at <paramref name="buildIndex"/> at once and makes it the active scene.</summary>
    public Scene Load(int buildIndex) => LoadNow(PathOf(buildIndex), buildIndex);

    /// <summary>Loads a scene by name or asset path at once and makes it the active scene.</summary>
    public Scene Load(string nameOrPath)
    {
        var (path, index) = Resolve(nameOrPath);
        return LoadNow(path, index);
    }

    /// <summary>Reads a scene file into a scene that is built but not started.</summary>
    public Scene Read(string path, int buildIndex = -1) => BeginBuild(path, buildIndex).Run().Scene;

    /// <summary>
    /// Makes a built scene the active one; starting it moves its <see cref="KeepForRun"/> roots into the project
    /// scene once they are created and enabled.
    /// </summary>
    public void Activate(Scene scene) => _engine.SetActiveScene(scene);

    void IEngineSystem.AfterLate()
    {
        if (_running.Count == 0) return;
        for (var i = 0; i < _running.Count; i++)
        {
            var op = _running[i];
            try
            {
                op.Build ??= BeginBuild(op.Path, op.BuildIndex);
                if (!op.Build.Step(Math.Max(1, WorkPerFrame))) continue;
                _running.RemoveAt(i--);
                Activate(op.Build.Scene);
                op.Finish(op.Build.Scene, null);
            }
            catch (Exception e)
            {
                if (_running.Remove(op)) i--;
                op.Finish(null, e);
                throw;
            }
        }
    }

    private SceneLoadOperation Start(string path, int index)
    {
        var op = new SceneLoadOperation(path, index);
        _running.Add(op);
        return op;
    }

    private Scene LoadNow(string path, int index)
    {
        var scene = Read(path, index);
        Activate(scene);
        return scene;
    }

    private SceneBuild BeginBuild(string path, int buildIndex)
    {
        var assets = _engine.Assets;
        if (!File.Exists(assets.FullPath(path))) throw new SceneFileException(path, 0, null, "scene file not found");
        return SceneBuild.ForScene(path, assets.ReadText(path), assets, _engine.Layers, buildIndex);
    }

    private string PathOf(int buildIndex)
    {
        var list = BuildList;
        if ((uint)buildIndex >= (uint)list.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list ({BuildListPath}) has {list.Count} scenes.");
        return list[buildIndex];
    }

    private (string Path, int Index) Resolve(string nameOrPath)
    {
        var index = BuildList.IndexOf(nameOrPath);
        if (index >= 0) return (BuildList[index], index);
        if (nameOrPath.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && File.Exists(_engine.Assets.FullPath(nameOrPath)))
            return (nameOrPath.Replace('\\', '/'), -1);
        throw new ArgumentException($"No scene '{nameOrPath}' in the build list ({BuildListPath}) and no such scene file.", nameof(nameOrPath));
    }

    private BuildList ReadBuildList()
    {
        var assets = _engine.Assets;
        return File.Exists(assets.FullPath(BuildListPath))
            ? SceneReader.ReadBuildList(assets.ReadText(BuildListPath), BuildListPath)
            : BuildList.Empty;
    }
}
