namespace Graft.Release;

/// <summary>
/// Builds the releases a player downloads: for each platform, a self-contained publish of the app, laid out the way
/// that desktop starts a program, packed into one archive named after the game's version.
/// <c>dotnet run --project tools/Graft.Release -- [--rid RID]... [--out DIR]</c>.
/// </summary>
internal static class Program
{
    private const string Usage =
        "usage: dotnet run --project tools/Graft.Release -- [--rid linux-x64|win-x64|osx-x64|osx-arm64]... [--out DIR]\n" +
        "  Builds and packs the releases (all four platforms unless --rid names some) into DIR (default out/release).";

    private static int Main(string[] args)
    {
        var rids = new List<string>();
        string? outDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rid" when i + 1 < args.Length && Platforms.IsKnown(args[i + 1]):
                    rids.Add(args[++i]);
                    break;
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"release: unknown or incomplete option '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (rids.Count == 0) rids.AddRange(Platforms.All);
        try
        {
            var repo = Repository.Find();
            var builder = new ReleaseBuilder(repo, Path.GetFullPath(outDir ?? Path.Combine(repo, "out", "release")));
            foreach (var rid in rids) Console.WriteLine(builder.Build(rid));
            return 0;
        }
        catch (ReleaseException e)
        {
            Console.Error.WriteLine($"release: {e.Message}");
            return 1;
        }
    }
}
