using System.Diagnostics;

namespace Loam.Assets;

/// <summary>
/// Watches the assets folder for files a designer saves and hands them over in batches, once the folder has been
/// quiet for <see cref="QuietSeconds"/>: an editor that saves in several writes (or through a temporary file and a
/// rename) gives one batch, not one per write. Changes arrive on a background thread and are taken on the frame
/// loop's, by <see cref="TryTake"/>.
/// </summary>
public sealed class AssetWatcher : IDisposable
{
    private readonly FileSystemWatcher _watcher;
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _gate = new();
    private double _lastChange;

    /// <summary>Starts watching every file under <paramref name="root"/>.</summary>
    public AssetWatcher(string root)
    {
        Root = Path.GetFullPath(root);
        _watcher = new FileSystemWatcher(Root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
            InternalBufferSize = 64 * 1024,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Deleted += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) =>
        {
            Note(e.OldFullPath);
            Note(e.FullPath);
        };
        // Too many changes at once for the buffer: say that something changed, without naming it.
        _watcher.Error += (_, _) => Note(Root);
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>The folder watched.</summary>
    public string Root { get; }

    /// <summary>How long the folder must stay quiet before a batch is handed over.</summary>
    public double QuietSeconds { get; set; } = 0.25;

    /// <summary>
    /// Takes the asset paths (relative to <see cref="Root"/>, with forward slashes) changed since the last batch, once
    /// the folder has been quiet long enough; false while there is nothing to take or changes are still arriving.
    /// An empty path stands for "something changed, no telling what".
    /// </summary>
    public bool TryTake(List<string> into)
    {
        lock (_gate)
        {
            if (_changed.Count == 0 || _clock.Elapsed.TotalSeconds - _lastChange < QuietSeconds) return false;
            foreach (var path in _changed) into.Add(path);
            _changed.Clear();
            return true;
        }
    }

    /// <summary>Stops watching.</summary>
    public void Dispose() => _watcher.Dispose();

    private void Note(string fullPath)
    {
        var rel = Path.GetRelativePath(Root, fullPath).Replace('\\', '/');
        if (rel == ".") rel = "";
        // Editors' swap and backup files are not assets.
        var name = Path.GetFileName(rel);
        if (name.StartsWith('.') || name.EndsWith('~') || name.EndsWith(".swp", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal)) return;
        lock (_gate)
        {
            _changed.Add(rel);
            _lastChange = _clock.Elapsed.TotalSeconds;
        }
    }
}
