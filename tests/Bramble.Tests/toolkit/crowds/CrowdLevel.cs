using System.Numerics;
using Loam.Assets;
using Loam.Devices;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Bramble.Tests.effects;

namespace Bramble.Tests.toolkit.crowds;

/// <summary>
/// A running level for the crowd and cube modules: a camera, the shipped reward coins, a real store saving into a
/// temporary folder, one game state, and whatever the test adds under the state before <see cref="Start"/>.
/// </summary>
internal sealed class CrowdLevel : IDisposable
{
    private const string Level = """
        objects:
          - name: Camera
            tag: MainCamera
            components: [{ type: Camera }]
          - instance: prefabs/toolkit/coins/reward_coins.yaml
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("graft-crowds-").FullName;
    public readonly CountingFiles Files = new();
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly SceneObject State;
    public readonly DataMainManager Store;

    public CrowdLevel()
    {
        var assets = new AssetDatabase(ShippedAssets.Folder());
        StandardAssets.Register(assets);
        Host = new HeadlessHost(1f / 50f, 540, 960, assets: assets);
        Host.Engine.PersistentDataPath = _dir;
        ProjectContext.Install(Host.Engine);
        Scene = SceneReader.ReadScene(Level, "scenes/crowds_test.yaml", assets, Host.Engine.Layers);
        Store = new DataMainManager { FileSystem = Files };
        Scene.CreateObject("Store").AddComponent(Store);
        State = Scene.CreateObject("Game");
        var state = State.AddComponent<SceneState>();
        Scene.CreateObject("States").AddComponent<SceneStateManager>().InitialStates.Add(state);
    }

    /// <summary>An object under the game state (so its components receive the state).</summary>
    public SceneObject Add(string name, Vector3 position = default, int layer = 0)
    {
        var o = Scene.CreateObject(name, State.Transform);
        o.Transform.Position = position;
        o.Layer = layer;
        return o;
    }

    /// <summary>Starts the level and runs its first frame.</summary>
    public CrowdLevel Start()
    {
        Host.Engine.SetActiveScene(Scene);
        Host.Step();
        Files.Creates = 0;
        return this;
    }

    /// <summary>The coin balance as the save file has it.</summary>
    public int SavedCoins
    {
        get
        {
            var saved = new DataMainManager { DataFolder = _dir, Preferences = Host.Engine.Preferences };
            saved.Open();
            return (int)saved.GetDataMain(DataMainPeremen.countCoin)!;
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The disk, counting the save files written.</summary>
    internal sealed class CountingFiles : IFileSystem
    {
        public int Creates;
        public bool Exists(string path) => DiskFileSystem.Instance.Exists(path);
        public Stream OpenRead(string path) => DiskFileSystem.Instance.OpenRead(path);
        public Stream Create(string path) { Creates++; return DiskFileSystem.Instance.Create(path); }
        public void Delete(string path) => DiskFileSystem.Instance.Delete(path);
        public void Move(string from, string to) => DiskFileSystem.Instance.Move(from, to);
        public void Flush(Stream stream) => DiskFileSystem.Instance.Flush(stream);
    }
}

/// <summary>A burst service that only writes down where it was asked to burn.</summary>
internal sealed class RecordingFireBoom : AbstractService<IFireBoomManager>, IFireBoomManager
{
    public readonly List<Vector3> Booms = new();
    public void FireBoom(Vector3 pos) => Booms.Add(pos);
}
