/*
 * Runs the generator from the repository root: either the icon alone, or every asset followed by
 * contact sheets. One GenContext passes through all the Make calls and gathers the written files
 * that the last message counts.
 */
using Graft.AssetGen.Render;

namespace Graft.AssetGen;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Output paths hang on the root, so the run stops here with an exception if none is found.
        var repo = FindRepo();
        // The icon belongs to the executable, not to the assets, and is made on its own.
        if (args is ["icon"])
        {
            Sprites.Icon.Make(Path.Combine(repo, "app"));
            return 0;
        }
        var assets = Path.Combine(repo, "assets");
        var previews = Path.Combine(repo, "out", "previews");
        Directory.CreateDirectory(previews);
        var ctx = new GenContext(assets, previews);
        Models.Trees.Make(ctx);
        Models.Pickups.Make(ctx);
        Models.Gates.Make(ctx);
        Models.Track.Make(ctx);
        Models.Character.Make(ctx);
        Models.Toolkit.Make(ctx);
        Sprites.Emoji.Make(ctx);
        Sprites.Ui.Make(ctx);
        // Must come last, because it lists the pictures found on disk.
        Gallery.Write(previews, assets);
        Console.WriteLine($"Wrote {ctx.Written.Count} files under {assets}; previews in {previews}.");
        return 0;
    }

    private static string FindRepo()
    {
        // Climbs from the working directory, not from the executable's place, until a folder holds
        // the solution file.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Graft.sln"))) return d.FullName;
        throw new InvalidOperationException("Run from inside the repository.");
    }
}
