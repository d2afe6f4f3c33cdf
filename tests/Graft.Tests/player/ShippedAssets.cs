using Loam.Assets;
using Loam.Rendering;

namespace Graft.Tests.player;

/// <summary>The repository's assets folder, for tests that work on the shipped models.</summary>
internal static class ShippedAssets
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Graft.sln"))) return Path.Combine(d.FullName, "assets");
            throw new InvalidOperationException("The repository's assets folder was not found.");
        }
    }

    /// <summary>
    /// Copies the shipped assets into <paramref name="folder"/> (made if missing), as a designer's working copy that a
    /// test may change; returns the folder.
    /// </summary>
    public static string CopyTo(string folder)
    {
        foreach (var dir in Directory.GetDirectories(Root, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(folder, Path.GetRelativePath(Root, dir)));
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Root, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(folder, Path.GetRelativePath(Root, file)));
        return folder;
    }

    private static readonly Lazy<AssetDatabase> Db = new(() =>
    {
        var db = new AssetDatabase(Root);
        StandardAssets.Register(db);
        return db;
    });

    public static AssetDatabase Database => Db.Value;

    /// <summary>The tree files that are whole trees (not gate halves or the stem).</summary>
    public static string[] TreeNames =>
        Directory.GetFiles(Path.Combine(Root, "models", "trees"), "*.glb")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(n => n != "stem" && !n!.EndsWith("_gate"))
            .Order()
            .ToArray()!;

    /// <summary>A private copy of a shipped tree model, as the level catalogue hands them out.</summary>
    public static Mesh Tree(string name) => Database.Load<Mesh>($"models/trees/{name}.glb").Clone(name);
}
