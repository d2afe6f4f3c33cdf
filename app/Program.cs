using Graft.Launch;
using Loam;
using Loam.Hosting;
using Loam.MonoGame;
using Loam.MonoGame.UI;

namespace Graft.App;

/// <summary>
/// Parses the command line, picks a host and a mode and hands the run to the launcher; it holds no game logic. Every
/// failure that reaches it is one line on standard error ("graft: ...") and an exit code: 2 for a bad command line,
/// 1 for a bad file or folder, the same in the window and headless.
/// </summary>
internal static class Program
{
    /// <summary>Exit code of a fault of the program itself (its full report goes to a file).</summary>
    public const int InternalErrorExit = 70;

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter error) =>
        CommandLine.Run(CommandLine.Build(o => Guarded(error, () => Play(o, output, error)), (o, words) => Guarded(error, () => Save(o, words, output, error))), args, output, error);

    private static int Save(Options options, string[] words, TextWriter output, TextWriter error)
    {
        var dataDir = DataFolder.Prepare(options.Get(Options.DataDir), readOnly: words is ["save", "show"]);
        return SaveCommand.Run(words, dataDir, output, error);
    }

    private static int Play(Options options, TextWriter output, TextWriter error)
    {
        if (options.Get(Options.Version))
        {
            output.WriteLine(VersionLine());
            return 0;
        }
        var settings = new LaunchSettings
        {
            DataDir = options.Get(Options.DataDir),
            Level = options.Get(Options.Level),
            Scene = options.Get(Options.Scene),
            Seed = options.Get(Options.Seed),
            Scratch = options.Get(Options.Level) is not null,
            Watch = options.Get(Options.Watch),
        };
        if (options.Get(Options.Edit) is { } edit)
        {
            if (options.Get(Options.Headless)) throw new LaunchException("--edit needs the window: leave out --headless", LaunchException.BadCommandLine);
            // The editor's rides play on a scratch save, with one seed for every rebuild of the level.
            settings = settings with { Scratch = true, Seed = settings.Seed ?? Random.Shared.Next() };
        }
        return options.Get(Options.Headless) ? RunHeadless(options, settings, output) : RunWindow(options, settings);
    }

    /// <summary>What both hosts set up on the engine before the run starts.</summary>
    private static void Prepare(Engine engine, Options options)
    {
        if (options.Get(Options.TouchAt) is { } touchAt) engine.PointerSource = new ScriptedTouch(engine.PointerSource, engine, touchAt);
        engine.Application.PauseOnFocusLoss = !options.Get(Options.NoAutoPause);
        if (options.Get(Options.SoundLog) is { } soundLog) engine.Audio.Device = OpenSoundLog(soundLog);
    }

    // The window puts its sound card behind this recorder when it opens one.
    private static Loam.Audio.RecordingAudioDevice OpenSoundLog(string path)
    {
        try
        {
            return new Loam.Audio.RecordingAudioDevice(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LaunchException($"cannot write the sound log '{path}': {e.Message}", LaunchException.BadFile);
        }
    }

    private static int RunWindow(Options options, LaunchSettings settings)
    {
        if (NoDisplay()) throw new LaunchException("no display: set DISPLAY, or run with --headless", LaunchException.BadFile);
        var (width, height) = options.Get(Options.Window);
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = width,
            Height = height,
            Title = "Graft",
            AssetsRoot = AssetsFolder(options),
            ScreenshotPath = options.Get(Options.Screenshot),
            ScreenshotAtSeconds = options.Get(Options.At) ?? 0f,
            MaxFrames = options.Get(Options.Frames),
        });
        var stats = RunStats.Open(options.Get(Options.Stats));
        Prepare(host.Engine, options);
        host.AddPass(UiDrawPass.FromAssets(host.Engine));
        GameRun? run = null;
        Graft.Editor.LevelEditor? editor = null;
        host.Started += h => run = Start(h.Engine, options, settings, e => editor = e);
        try
        {
            var code = host.Run();
            stats?.Write(host.Stats.Times, host.Stats.MeanDrawCalls, host.Stats.MaxDrawCalls);
            return code;
        }
        catch (Exception e) when (IsNoDisplay(e))
        {
            throw new LaunchException($"no display: set DISPLAY, or run with --headless ({e.Message.TrimEnd('.')})", LaunchException.BadFile);
        }
        finally
        {
            editor?.Dispose();
            run?.Dispose();
            (host.Engine.Audio.Device as IDisposable)?.Dispose();
        }
    }

    private static int RunHeadless(Options options, LaunchSettings settings, TextWriter output)
    {
        var host = new HeadlessHost(assets: AssetsFolder(options) is { } root ? new Loam.Assets.AssetDatabase(root) : null);
        Prepare(host.Engine, options);
        var stats = RunStats.Open(options.Get(Options.Stats));
        using var run = Start(host.Engine, options, settings);
        var frames = options.Get(Options.Frames) ?? 600;
        // Headless frames are timed as the work of one engine step; nothing is drawn.
        var times = new FrameTimes();
        var clock = new System.Diagnostics.Stopwatch();
        for (var i = 0; i < frames && !host.Engine.Application.QuitRequested; i++)
        {
            clock.Restart();
            host.Step();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        host.Engine.Shutdown();
        (host.Engine.Audio.Device as IDisposable)?.Dispose();
        stats?.Write(times, null, null);
        output.WriteLine(run is null ? $"Graft ran {frames} frames of the gallery headless." : $"Graft ran {frames} frames headless (data in {run.DataFolder}).");
        return 0;
    }

    /// <summary>"Graft 1.0.0 (.NET 10.0.1, linux-x64)": the version set once for the build, and what it runs on.</summary>
    internal static string VersionLine()
    {
        var version = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion : "unknown";
        return $"Graft {version} (.NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})";
    }

    // --assets names a designer's working copy; it must look like an assets folder, or nothing would load from it.
    private static string? AssetsFolder(Options options)
    {
        if (options.Get(Options.Assets) is not { } dir) return null;
        var full = Path.GetFullPath(dir);
        if (!File.Exists(Path.Combine(full, "scenes", "build.yaml")))
            throw new LaunchException($"--assets {full} is not an assets folder (it has no scenes/build.yaml)", LaunchException.BadCommandLine);
        return full;
    }

    /// <summary>The game through the launcher, or (with --gallery) the toolkit gallery, which needs no save or level.</summary>
    private static GameRun? Start(Engine engine, Options options, LaunchSettings settings, Action<Graft.Editor.LevelEditor>? opened = null)
    {
        if (options.Get(Options.Edit) is { } edit)
        {
            // The run opens the file's own level (or level 1's road for a new file), then the editor takes it over.
            var file = Graft.Editor.EditorLaunch.AssetPath(engine, edit);
            var editRun = Launcher.Start(engine, settings with { Scene = Graft.Editor.EditorLaunch.StartScene(engine, file) });
            opened?.Invoke(Graft.Editor.EditorLaunch.Open(engine, editRun, file, settings.Seed!.Value));
            return editRun;
        }
        if (!options.Has(Options.Gallery)) return Launcher.Start(engine, settings);
        var demo = options.Get(Options.Gallery);
        var names = Graft.Gallery.Gallery.DemoNames(engine);
        if (!string.IsNullOrEmpty(demo) && !names.Contains(demo))
            throw new LaunchException($"--gallery: no demo '{demo}' (there are: {string.Join(", ", names)})", LaunchException.BadCommandLine);
        // The demos that pay coins keep them in a scratch folder, never in the player's save.
        engine.PersistentDataPath = settings.DataDir ?? Directory.CreateTempSubdirectory("graft-gallery-").FullName;
        Graft.Gallery.Gallery.Start(engine, demo);
        return null;
    }

    // On Linux and the BSDs a window needs an X or Wayland display; without one the window would never show.
    private static bool NoDisplay() =>
        !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    // Opening the window fails this way on machines without a display or a usable OpenGL driver.
    private static bool IsNoDisplay(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
        || e.GetType().Name.Contains("NoSuitableGraphicsDevice", StringComparison.Ordinal)
        || e.Message.Contains("SDL", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("display", StringComparison.OrdinalIgnoreCase);

    /// <summary>Runs <paramref name="body"/>, turning every failure into its one line and exit code.</summary>
    private static int Guarded(TextWriter error, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e) when (Launcher.Describe(e) is { } failure)
        {
            error.WriteLine($"graft: {failure.Message}");
            return failure.ExitCode;
        }
        catch (Exception e)
        {
            // A fault of the program, not of the player's files: one line here, the whole story in a file to send in.
            var report = Path.Combine(Path.GetTempPath(), $"graft-crash-{Environment.ProcessId}.txt");
            try { File.WriteAllText(report, e.ToString()); }
            catch (IOException) { report = "(could not be written)"; }
            error.WriteLine($"graft: internal error: {e.GetType().Name}: {e.Message} (full report: {report})");
            return InternalErrorExit;
        }
    }
}
