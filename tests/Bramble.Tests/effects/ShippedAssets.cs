namespace Bramble.Tests.effects;

/// <summary>The repository's assets folder, for tests of the shipped templates.</summary>
internal static class ShippedAssets
{
    public static string Folder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Graft.sln"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("The repository's assets folder was not found.");
    }
}
