/*
 * Runs the two coin animations of WinCoinManager and compares them with the callback, the store
 * and the save file. ShowWinCoin throws a burst of coins from a world point to the counter and
 * then calls back, without touching the balance. Target4_to_posCan sends coins from the counter to
 * a canvas point and lowers the balance by one for each, saving once at the end. xUnit builds the
 * class anew for every test, so each one starts with its own host, scene, store and folder.
 */
using System.Numerics;
using Loam.Assets;
using Loam.Devices;
using Loam.Hosting;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.UI;

namespace Bramble.Tests.effects;

/// <summary>The shipped reward coins (prefabs/toolkit/coins/reward_coins.yaml) on a half-size screen, with a real store.</summary>
[Collection("shared random generator")]
public sealed class RewardCoinTests : IDisposable
{
    /// <summary>
    /// The camera carries the MainCamera tag because the coin manager is expected to pick up
    /// Camera.Main on its first frame.
    /// </summary>
    private const string Level = """
        objects:
          - name: Camera
            tag: MainCamera
            components: [{ type: Camera }]
          - instance: prefabs/toolkit/coins/reward_coins.yaml
        """;

    // The counter sits 255 left of and 95 below the top right corner of the 1080 x 1920 canvas.
    private static readonly Vector2 Counter = new(825, 1825);

    /// <summary>
    /// A fresh folder for each test keeps save files apart; Dispose removes it with everything in
    /// it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-coins-").FullName;
    private readonly CountingFiles _files = new();
    private readonly HeadlessHost _host;
    private readonly Scene _scene;
    private readonly Changes _changes = new();

    /// <summary>
    /// The order matters. The data path and the store must be in place before the scene is
    /// activated, and one step is run because the coin manager sets itself up on its first frame.
    /// Only then is the listener added and the file count reset, so that tests see just the changes
    /// and saves they cause.
    /// </summary>
    public RewardCoinTests()
    {
        var assets = new AssetDatabase(ShippedAssets.Folder());
        StandardAssets.Register(assets);
        _host = new HeadlessHost(1f / 50f, 540, 960, assets: assets);
        _host.Engine.PersistentDataPath = _dir;
        ProjectContext.Install(_host.Engine);
        _scene = SceneReader.ReadScene(Level, "scenes/coins_test.yaml", assets, _host.Engine.Layers);
        var store = new DataMainManager { FileSystem = _files };
        _scene.CreateObject("Store").AddComponent(store);
        _host.Engine.SetActiveScene(_scene);
        _host.Step();
        ObserverHandle? h = null;
        store.OnChangeDataMain.Add(ref h, _changes);
        _files.Creates = 0;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private WinCoinManager Coins => _scene.FindFirst<WinCoinManager>()!;
    private MemoryPool<WinCoin> Pool => Coins.WinCoinFactory.Pool;
    /// <summary>
    /// Coins in use are recognised by having a pool. Inactive objects are searched too, since a
    /// coin waiting to appear is already taken from the pool but still hidden.
    /// </summary>
    private List<WinCoin> Flying => Pool.Under.SceneObject.GetComponentsInChildren<WinCoin>(true).Where(c => c.pool is not null).ToList();
    private static Vector2 At(WinCoin c) => c.GetComponent<RectTransform>()!.AnchoredPosition;

    /// <summary>The balance as the save file has it.</summary>
    private int Balance
    {
        get
        {
            // Opens a second store on the same folder, so the value comes from disk and not from
            // the running store's memory. It does not use the counting file system, so reading a
            // balance leaves Creates alone.
            var saved = new DataMainManager { DataFolder = _dir, Preferences = _host.Engine.Preferences };
            saved.Open();
            return (int)saved.GetDataMain(DataMainPeremen.countCoin)!;
        }
    }

    [Fact]
    public void TheFirstFrameTakesTheCameraTheRadiusAndTheCounterInCanvasUnits()
    {
        var coins = Coins;
        Assert.Equal(0.5f, coins.canvas.ScaleFactor, 4);
        Assert.Same(Camera.Main, coins.cameraMain);
        // The radius is a tenth of the screen height turned into canvas units: 0.1 * 960 / 0.5 =
        // 192.
        Assert.Equal(0.1f * 960 / 0.5f, coins.HieghtRect_2, 3);
        Assert.Equal(Counter, coins.PosCanTarget_4, new Near(0.01f));
        Assert.Equal((WinCoinFactory.poolSize, 0), (Pool.NumTotal, Pool.NumActive));
        Assert.Equal((0f, 0.5f, 0.2f, 1f), (coins.TimeWait_1, coins.TimeGo_2, coins.TimeWait_3, coins.TimeGo_4));
    }

    [Fact]
    public void ABurstPopsOutAtTheWorldPointScattersRestsAndFliesToTheCounter()
    {
        var calls = 0;
        Coins.ShowWinCoin(new Vector3(0, 0, 10), 3, () => calls++); // straight ahead: the screen centre
        var start = new Vector2(540, 960);
        var coins = Flying;
        Assert.Equal(3, coins.Count);
        Assert.All(coins, c => Assert.Equal(start, At(c)));
        _host.Step();
        Assert.All(coins, c => Assert.True(c.SceneObject.ActiveSelf)); // no hidden wait with the defaults

        // The phases end at 0, 0.5, 0.7 and 1.7 s. With the single step before, the checks fall at
        // 0.52 s (scattered), 0.70 s (still resting), 1.20 s (half-way through the flight) and
        // 1.75 s (arrived).
        _host.RunSeconds(0.5f);
        var scattered = coins.Select(At).ToArray();
        Assert.All(scattered, p => Assert.InRange(Vector2.Distance(p, start), 0f, Coins.HieghtRect_2 + 0.01f));
        _host.RunSeconds(0.18f); // resting
        Assert.Equal(scattered, coins.Select(At).ToArray(), new Near(0.01f));
        _host.RunSeconds(0.5f);
        Assert.All(coins, c => Assert.True(Vector2.Distance(At(c), Counter) < Vector2.Distance(At(c), start)));
        Assert.Equal(0, calls);

        _host.RunSeconds(0.55f);
        Assert.Equal(1, calls);
        Assert.Equal(0, Pool.NumActive);
        Assert.All(coins, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(coins, c => Assert.Equal(Counter, At(c), new Near(0.01f)));
        Assert.Empty(_changes.Seen); // a burst pays nothing into the store
        // Runs well past the end to show that the callback is not repeated.
        _host.RunSeconds(3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ABurstCoinStaysHiddenThroughTheFirstWait()
    {
        // Lengthens the first wait, which is zero by default, so that the hidden phase can be
        // seen: still hidden at 0.38 s, visible at 0.42 s.
        Coins.timeWait_1 = 0.4f;
        Coins.ShowWinCoin(Vector3.UnitZ * 10, 1, () => { });
        var coin = Flying.Single();
        _host.RunSeconds(0.38f);
        Assert.False(coin.SceneObject.ActiveSelf);
        _host.RunSeconds(0.04f);
        Assert.True(coin.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ABurstOfNoCoinsStillCallsBackAfterTheSummedTime(int count)
    {
        // The callback follows the sum of the four times, 0 + 0.5 + 0.2 + 1 = 1.7 s, and not the
        // arrival of a coin. It is therefore absent at 1.66 s and present at 1.72 s even when the
        // count is zero or negative.
        var calls = 0;
        Coins.ShowWinCoin(Vector3.UnitZ * 10, count, () => calls++);
        Assert.Equal(0, Pool.NumActive);
        _host.RunSeconds(1.66f);
        Assert.Equal(0, calls);
        _host.RunSeconds(0.06f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ABurstWithMoreCoinsThanThePoolGrowsIt()
    {
        Coins.ShowWinCoin(Vector3.UnitZ * 10, 35, () => { });
        Assert.Equal((35, 35), (Pool.NumTotal, Pool.NumActive));
        _host.RunSeconds(1.75f);
        // The pool keeps the coins it grew by, so the total stays at 35 after all have come back.
        Assert.Equal((35, 0), (Pool.NumTotal, Pool.NumActive));
    }

    [Fact]
    public void SpendingFiveTakesOneCoinATenthApartAndSavesOnceAtTheEnd()
    {
        // Only X and Y of the target count; the coin ends at (300, 400) whatever the Z of 7.
        Coins.Target4_to_posCan(new Vector3(300, 400, 7), 5, 0.6f);
        _host.Step();
        Assert.Single(_changes.Seen);
        var first = Flying.Single();
        Assert.Equal(Counter, At(first), new Near(0.01f));

        _host.RunSeconds(0.3f);
        // Coins leave at about 0, 0.1, 0.2 and 0.3 s, so four changes are seen after 0.32 s. The
        // running store is at 96 by then while the file still gives 100.
        Assert.Equal(4, _changes.Seen.Count);
        Assert.Equal(0, _files.Creates);
        Assert.Equal(100, Balance); // nothing saved yet
        var left = Vector2.Distance(At(first), new Vector2(300, 400));
        Assert.InRange(left, 1f, Vector2.Distance(Counter, new Vector2(300, 400)) * 0.5f);

        _host.RunSeconds(0.25f);
        // Each pair is the old and the new balance, falling by one per coin. The single save has
        // been made by 0.57 s, once the fifth coin is taken.
        Assert.Equal([(100, 99), (99, 98), (98, 97), (97, 96), (96, 95)], _changes.Seen);
        Assert.Equal(1, _files.Creates);
        Assert.Equal(95, Balance);

        _host.RunSeconds(0.7f);
        Assert.Equal(0, Pool.NumActive);
        Assert.All(Pool.Under.SceneObject.GetComponentsInChildren<WinCoin>(true), c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal(new Vector2(300, 400), At(first), new Near(0.01f));
    }

    [Fact]
    public void SpendingNothingChangesNothingAndStillSaves()
    {
        Coins.Target4_to_posCan(Vector3.Zero, 0, 1f);
        _host.Run(2);
        Assert.Equal(0, Pool.NumActive);
        Assert.Empty(_changes.Seen);
        // The save at the end does not depend on any coin having been taken.
        Assert.Equal(1, _files.Creates);
        Assert.Equal(100, Balance);
    }

    [Fact]
    public void AManagerWithoutItsCounterFailsOnItsFirstFrameNamingTheField()
    {
        // A second host is needed because the constructor has already run the first frame of its
        // own scene, and the field must be cleared before that frame.
        var assets = new AssetDatabase(ShippedAssets.Folder());
        StandardAssets.Register(assets);
        var host = new HeadlessHost(assets: assets);
        host.Engine.PersistentDataPath = _dir;
        ProjectContext.Install(host.Engine);
        var scene = SceneReader.ReadScene(Level, "scenes/coins_test.yaml", assets, host.Engine.Layers);
        scene.CreateObject("Store").AddComponent<DataMainManager>();
        scene.FindFirst<WinCoinManager>(includeInactive: true)!.target_4 = null!;
        host.Engine.SetActiveScene(scene);
        // Activation stands outside the assertion, so it has to succeed; the error is expected
        // from the first step.
        var e = Assert.ThrowsAny<Exception>(() => host.Step());
        Assert.Contains("target_4", e.ToString());
    }

    private sealed class Changes : IOnChangeDataMain
    {
        public readonly List<(int, int)> Seen = new();
        public void Do(DataMainPeremen k, object o, object n)
        {
            // The key is tested before the casts, because the values arrive as plain objects and
            // only those for countCoin are unboxed as int here.
            if (k == DataMainPeremen.countCoin) Seen.Add(((int)o, (int)n));
        }
    }

    /// <summary>The disk, counting the save files written.</summary>
    private sealed class CountingFiles : IFileSystem
    {
        public int Creates;
        public bool Exists(string path) => DiskFileSystem.Instance.Exists(path);
        public Stream OpenRead(string path) => DiskFileSystem.Instance.OpenRead(path);
        /// <summary>
        /// Counts each request to create a file before passing it on; the other operations go to
        /// the disk uncounted.
        /// </summary>
        public Stream Create(string path) { Creates++; return DiskFileSystem.Instance.Create(path); }
        public void Delete(string path) => DiskFileSystem.Instance.Delete(path);
        public void Move(string from, string to) => DiskFileSystem.Instance.Move(from, to);
        public void Flush(Stream stream) => DiskFileSystem.Instance.Flush(stream);
    }
}
