using Graft.Launch;
using Loam;

namespace Graft.Editor;

/// <summary>Opens the editor on a run the launcher started: which file, and the level the run opens first.</summary>
public static class EditorLaunch
{
    /// <summary>
    /// The asset path of the scene file <paramref name="file"/> names: a build-list name ("level3"), a path under the
    /// assets folder ("scenes/level3.yaml") or a file path that leads into its scenes folder. A file that does not
    /// exist yet is a new level. Anything else is a bad command line.
    /// </summary>
    public static string AssetPath(Engine engine, string file)
    {
        var list = engine.Scenes.BuildList;
        if (list.IndexOf(file) == 0) throw new LaunchException($"--edit '{file}' is the boot scene, not a level scene", LaunchException.BadCommandLine);
        if (list.IndexOf(file) is var index and > 0) return list[index];
        var root = Path.GetFullPath(engine.Assets.Root) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.IsPathRooted(file) || File.Exists(file) ? file : Path.Combine(root, file));
        var rel = full.StartsWith(root, StringComparison.Ordinal) ? Path.GetRelativePath(root, full).Replace('\\', '/') : null;
        if (rel is null || !rel.StartsWith("scenes/", StringComparison.Ordinal) || !rel.EndsWith(".yaml", StringComparison.Ordinal) || rel == Loam.Scenes.SceneLoader.BuildListPath)
            throw new LaunchException($"--edit '{file}' is not a level scene file under {root}scenes/ (for example scenes/level3.yaml, or a new scenes/mine.yaml)", LaunchException.BadCommandLine);
        if (list.IndexOf(rel) == 0) throw new LaunchException($"--edit '{file}' is the boot scene, not a level scene", LaunchException.BadCommandLine);
        return rel;
    }

    /// <summary>The level scene the run should open before the editor takes over: the file's own, or level 1's road.</summary>
    public static string StartScene(Engine engine, string assetPath) =>
        engine.Scenes.BuildList.IndexOf(assetPath) > 0 ? assetPath : engine.Scenes.BuildList[1];

    /// <summary>Adds the editor for <paramref name="assetPath"/> to the run's engine.</summary>
    public static LevelEditor Open(Engine engine, GameRun run, string assetPath, int seed)
    {
        var full = engine.Assets.FullPath(assetPath);
        var text = File.Exists(full) ? File.ReadAllText(full) : LevelEditor.NewLevelText(engine.Assets.ReadText(engine.Scenes.BuildList[1]));
        return engine.AddSystem(new LevelEditor(engine, run, assetPath, text, seed));
    }
}
