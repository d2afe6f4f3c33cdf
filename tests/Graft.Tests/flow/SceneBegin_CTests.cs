/*
 * Checks which scene a level number leads to, first as plain arithmetic through SceneOfLevel and
 * then by starting the real boot scene. The boot test writes a small asset folder and, if wanted,
 * a save, then runs a host until the boot scene has been left. Both temporary folders belong to
 * one test instance and are deleted with it.
 */
using Bramble;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;

namespace Graft.Tests.flow;

public sealed class SceneBegin_CTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("graft-boot-assets-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("graft-boot-data-").FullName;

    public void Dispose()
    {
        Directory.Delete(_assets, true);
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// Past level 5 the scene is (level - 6) mod 5 + 6: level 104 gives 98 mod 5 = 3 and so scene
    /// 9. Numbers below 1 fall back to scene 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(10, 10)]
    [InlineData(11, 6)]
    [InlineData(15, 10)]
    [InlineData(16, 6)]
    [InlineData(104, 9)]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    public void LevelsPastFiveCycleThroughScenesSixToTen(int level, int scene) => Assert.Equal(scene, SceneBegin_C.SceneOfLevel(level));

    /// <summary>
    /// The count includes the boot scene, so 6 means level scenes 1 to 5. Level 9 would need scene
    /// 9, which is not listed, and takes (9 - 1) mod 5 + 1 = 4 instead.
    /// </summary>
    [Theory]
    [InlineData(2, 11, 1)] // only the boot scene and level 1: every level plays scene 1
    [InlineData(2, 2, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 3, 1)]
    [InlineData(6, 5, 5)]
    [InlineData(6, 6, 1)]  // scene 6 is missing: the listed level scenes in turn
    [InlineData(6, 9, 4)]
    [InlineData(11, 16, 6)] // a full list changes nothing
    [InlineData(1, 3, 3)]  // no level scene at all: the load itself reports the missing scene
    public void LevelsWhoseSceneIsNotListedPlayTheListedLevelScenes(int sceneCount, int level, int scene) =>
        Assert.Equal(scene, SceneBegin_C.SceneOfLevel(level, sceneCount));

    [Theory]
    [InlineData(null, 1)]
    [InlineData(15, 10)]
    [InlineData(16, 6)]
    public void TheBootSceneOpensTheSavedLevelsScene(int? saved, int expectedScene)
    {
        // The real boot scene file, over a build list of ten small level scenes that name themselves.
        File.Copy(Path.Combine(GameFixture.FixturesRoot, "scenes/boot.yaml"), Path.Combine(_assets, "boot.yaml"));
        // The boot scene must come first: it takes build index 0, and level i then gets index i,
        // which the final checks rely on.
        var list = "scenes:\n  - boot.yaml\n";
        for (var i = 1; i <= 10; i++)
        {
            File.WriteAllText(Path.Combine(_assets, $"level{i}.yaml"), $"objects:\n  - name: Level {i}\n");
            list += $"  - level{i}.yaml\n";
        }
        Directory.CreateDirectory(Path.Combine(_assets, "scenes"));
        File.WriteAllText(Path.Combine(_assets, "scenes/build.yaml"), list);

        if (saved is { } level)
        {
            // Writes the save through a separate game on the same data folder. It is disposed at
            // the end of this block, before the host under test starts.
            using var before = new GameFixture(dataFolder: _data);
            before.Store(DataMainPeremen.nLevel, level);
        }

        var host = new HeadlessHost(assets: new AssetDatabase(_assets));
        host.Engine.PersistentDataPath = _data;
        ProjectContext.Install(host.Engine);
        host.Engine.Scenes.Load(0);
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene?.BuildIndex != 0, 30));
        Assert.Equal(expectedScene, host.Engine.ActiveScene!.BuildIndex);
        // The object name shows that the right file was loaded, not just that the index is right.
        Assert.NotNull(host.Engine.ActiveScene.Find($"Level {expectedScene}"));
    }
}
