using System.Numerics;
using Bramble;
using Loam;
using Loam.Assets;
using Loam.Devices;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;

namespace Graft.Tests;

/// <summary>
/// A headless run over the test scene files in Fixtures/, with its own temporary data folder. Making a second
/// fixture over the same data folder is a second launch of the game.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public static string FixturesRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    private readonly bool _ownsData;

    public GameFixture(string scene = "scenes/flow.yaml", string? dataFolder = null, Action<Scene>? before = null)
    {
        _ownsData = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "graft-flow-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(1f / 60f, assets: new AssetDatabase(FixturesRoot));
        Engine.PersistentDataPath = DataFolder;
        ProjectContext.Install(Engine);
        Engine.Scenes.Load("scenes/data.yaml");
        var built = Engine.Scenes.Read(scene);
        before?.Invoke(built);
        Engine.Scenes.Activate(built);
        Scene = built;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Scene Scene { get; }
    public string DataFolder { get; }

    public T Get<T>() where T : class => Scene.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");
    public T Get<T>(string path) where T : class => Scene.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{path}'.");

    public GameManager Game => Get<GameManager>();
    public IDataMainManager Data => Engine.ProjectScene.FindFirst<DataMainManager>()!;
    public ISceneStateManager States => Get<SceneStateManager>();
    public IReadOnlyList<AnalyticsReport> Reports => Engine.Analytics.ReadAll();

    /// <summary>A tap in the middle of the screen, run until it was read.</summary>
    public void Touch()
    {
        Host.Pointer.Tap(new Vector2(540, 960));
        Host.Run(3);
    }

    /// <summary>Sets a stored value before the level uses it.</summary>
    public void Store(DataMainPeremen key, object value) => Data.SetDataMain(key, value, true);

    public void Dispose()
    {
        if (!_ownsData) return;
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
