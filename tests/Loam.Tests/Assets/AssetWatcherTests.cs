/*
 * Checks the two halves of reloading assets: AssetWatcher collects file changes into a batch of
 * asset paths, and AssetDatabase.ForgetFileAssets drops what was read from files so that the next
 * Load reads it again. Both work on a temporary folder per test, deleted by Dispose. The watcher
 * reports in the background, so its test polls for the batch.
 */
using Loam.Assets;

namespace Loam.Tests.Assets;

public sealed class AssetWatcherTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("loam-watch-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void SavesAreHandedOverOnceTheFolderIsQuietAsOneBatchOfAssetPaths()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        using var watcher = new AssetWatcher(_root) { QuietSeconds = 0.2 };
        // An editor's save: a swap file, the file written in pieces, then the swap file removed.
        File.WriteAllText(Path.Combine(_root, "scenes", ".level1.yaml.swp"), "x");
        File.WriteAllText(Path.Combine(_root, "scenes", "level1.yaml"), "objects:");
        File.AppendAllText(Path.Combine(_root, "scenes", "level1.yaml"), "\n  - name: A\n");
        File.WriteAllText(Path.Combine(_root, "material.mat"), "colour: 1 0 0 1");
        File.Delete(Path.Combine(_root, "scenes", ".level1.yaml.swp"));

        var batch = WaitForBatch(watcher);
        // The batch is sorted first, so the test does not depend on its order. Two writes to the
        // level give one entry, and the swap file does not appear.
        Assert.Equal(["material.mat", "scenes/level1.yaml"], batch.Order(StringComparer.Ordinal));
        Assert.False(watcher.TryTake(new List<string>()), "a batch is handed over once");
    }

    [Fact]
    public void ForgottenFileAssetsAreReadAgainWhileAssetsMadeInCodeStay()
    {
        var db = new AssetDatabase(_root);
        db.RegisterLoader<string>(".txt", (d, p) => d.ReadText(p));
        File.WriteAllText(Path.Combine(_root, "a.txt"), "first");
        // A string built at run time is an object of its own, so Assert.Same below proves identity
        // and not just equal text.
        var made = new string('m', 3);
        db.Add("made.txt", made);
        Assert.Equal("first", db.Load<string>("a.txt"));

        File.WriteAllText(Path.Combine(_root, "a.txt"), "second");
        // The changed file alone has no effect: Load answers from the cache until the assets are
        // forgotten.
        Assert.Equal("first", db.Load<string>("a.txt"));
        // Counts only the asset read from a file; the one added in code is not touched.
        Assert.Equal(1, db.ForgetFileAssets());
        Assert.Equal("second", db.Load<string>("a.txt"));
        Assert.Same(made, db.Load<string>("made.txt"));
    }

    /// <summary>
    /// Polls until TryTake fills the list. After 60 s it gives up and returns the list empty, which
    /// makes the caller's comparison fail instead of hanging the run.
    /// </summary>
    private static List<string> WaitForBatch(AssetWatcher watcher)
    {
        var batch = new List<string>();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!watcher.TryTake(batch) && DateTime.UtcNow < until) Thread.Sleep(20);
        return batch;
    }
}
