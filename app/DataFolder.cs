namespace Graft.App;

/// <summary>Where the save file and preferences live: the per-user application data folder, or --data-dir.</summary>
internal static class DataFolder
{
    public static string Resolve(string? overrideDir)
    {
        var dir = overrideDir ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Graft");
        Directory.CreateDirectory(dir);
        return Path.GetFullPath(dir);
    }
}
