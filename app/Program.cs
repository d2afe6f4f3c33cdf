using Loam;
using Loam.Hosting;
using Loam.Injection;
using Loam.MonoGame;
using Loam.MonoGame.UI;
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
        // Both the integer draws and the engine's float draws replay from the seed.
        if (options.Seed is { } seed) Bramble.Rand.Seed(seed);
        var dataDir = DataFolder.Resolve(options.DataDir);
        if (options.Command is ["save", ..])
            return SaveCommand.Run(options.Command, dataDir, Console.Out, Console.Error);
        return options.Headless ? RunHeadless(options, dataDir) : RunWindow(options, dataDir);
    }

    private static int RunWindow(Options options, string dataDir)
    {
        var host = new WindowHost(new WindowHostOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Title = "Graft",
            ScreenshotPath = options.Screenshot,
            ScreenshotAtSeconds = options.ScreenshotAt ?? 0f,
            MaxFrames = options.Frames,
        });
        host.Engine.PersistentDataPath = dataDir;
        if (options.TouchAt is { } touchAt) host.Engine.PointerSource = new ScriptedTouch(host.Engine.PointerSource, host.Engine, touchAt);
        host.AddPass(UiDrawPass.FromAssets(host.Engine));
        host.Started += h => StartScenes(h.Engine, options.Scene);
        try
        {
            return host.Run();
        }
        catch (SceneFileException e)
        {
            Console.Error.WriteLine($"graft: {e.Message}");
            return 1;
        }
        catch (Exception e) when (IsNoDisplay(e))
        {
            Console.Error.WriteLine($"graft: cannot open a window ({e.Message}); run with --headless, or under xvfb-run.");
            return 1;
        }
        finally
        {
            host.Dispose();
        }
    }

    // Opening the window fails this way on machines without a display or a usable OpenGL driver.
    private static bool IsNoDisplay(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
        || e.GetType().Name.Contains("NoSuitableGraphicsDevice", StringComparison.Ordinal)
        || e.Message.Contains("SDL", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("display", StringComparison.OrdinalIgnoreCase);

    // A scene named on the command line; else the boot scene when the build list has one; until the game's scenes
    // exist, the demo scene.
    private static void StartScenes(Engine engine, string? scene)
    {
        // Scenes wire their services through injection; the project context is the root of every scene's.
        Loam.Injection.ProjectContext.Install(engine);
        if (scene is not null)
        {
            // A level scene needs the run-long objects of the boot scene (the store, the loader and its cover): the
            // boot scene comes first, but the level named here is opened through its loader instead of the saved one.
            if (engine.Scenes.HasBuildList && engine.Scenes.SceneCount > 1 && engine.Scenes.BuildList.IndexOf(scene) > 0)
            {
                var boot = engine.Scenes.Load(0);
                foreach (var begin in boot.FindAll<Graft.SceneBegin_C>(includeInactive: true)) begin.Enabled = false;
                if (engine.ProjectScene.FindFirst<Bramble.ISceneManager>() is { } loader)
                {
                    loader.LoadSceneAsync(scene);
                    return;
                }
            }
            engine.Scenes.Load(scene);
        }
        else if (engine.Scenes.HasBuildList && engine.Scenes.SceneCount > 0) engine.Scenes.Load(0);
        else
        {
            Loam.Assets.StandardAssets.Register(engine.Assets);
            DemoHud.Build(DemoScene.Build(engine));
        }
    }

    private static int RunHeadless(Options options, string dataDir)
    {
        var host = new HeadlessHost();
        host.Engine.PersistentDataPath = dataDir;
        if (options.TouchAt is { } touchAt) host.Engine.PointerSource = new ScriptedTouch(host.Engine.PointerSource, host.Engine, touchAt);
        var frames = options.Frames ?? 600;
        // The boot scene (build index 0) brings everything else: the data store, the scene loader, the first level.
        if (options.Scene is not null || (host.Engine.Scenes.HasBuildList && host.Engine.Scenes.SceneCount > 0))
        {
            try
            {
                ProjectContext.Install(host.Engine);
                if (options.Scene is not null) host.Engine.Scenes.Load(options.Scene);
                else host.Engine.Scenes.Load(0);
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
