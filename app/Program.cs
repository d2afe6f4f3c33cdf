using Loam.Hosting;
using Loam.Scenes.Serialization;

namespace Graft.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"graft: {e.Message}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        var dataDir = DataFolder.Resolve(options.DataDir);
        if (options.Command is ["save", ..])
            return SaveCommand.Run(options.Command, dataDir, Console.Out, Console.Error);
        return RunHeadless(options, dataDir);
    }

    private static int RunHeadless(Options options, string dataDir)
    {
        var host = new HeadlessHost();
        var frames = options.Frames ?? 600;
        // The boot scene (build index 0) brings everything else: the data store, the scene loader, the first level.
        if (host.Engine.Scenes.HasBuildList && host.Engine.Scenes.SceneCount > 0)
        {
            try
            {
                host.Engine.Scenes.Load(0);
            }
            catch (SceneFileException e)
            {
                Console.Error.WriteLine($"graft: {e.Message}");
                return 1;
            }
        }
        host.Run(frames);
        Console.WriteLine($"Graft ran {frames} frames headless (data in {dataDir}).");
        return 0;
    }
}
