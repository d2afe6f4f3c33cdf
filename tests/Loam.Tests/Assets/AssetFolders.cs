using Loam.Assets;

namespace Loam.Tests.Assets;

/// <summary>The repository's assets folder and a database with the standard loaders over it.</summary>
internal static class AssetFolders
{
    public static string Shipped
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Graft.sln"))) return Path.Combine(d.FullName, "assets");
            throw new InvalidOperationException("The repository's assets folder was not found.");
        }
    }

    public static AssetDatabase Database(string root)
    {
        var db = new AssetDatabase(root);
        StandardAssets.Register(db);
        return db;
    }

    /// <summary>A fresh empty folder for files a test writes.</summary>
    public static string Scratch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "loam-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
