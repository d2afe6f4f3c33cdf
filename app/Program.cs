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
        CommandLine.Run(CommandLine.Build(
            o => Guarded(error, () => Play(o, output, error)),
            (o, words) => Guarded(error, () => Save(o, words, output, error)),
            r => Guarded(error, () => BalanceCommand.Run(r, output))), args, output, error);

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
        var replay = options.Get(Options.Replay) is { } file ? RideRecording.Load(file) : null;
        var style = options.Get(Options.AutoplayStyle);
        var level = replay?.Level ?? options.Get(Options.Level);
        var settings = new LaunchSettings
        {
            DataDir = options.Get(Options.DataDir),
            Level = level,
            Scene = options.Get(Options.Scene),
            Seed = replay?.Seed ?? options.Get(Options.Seed),
            Speed = replay?.Speed,
            // A bot's or a replay's win, or a level asked for, is no progress of the player's.
            Scratch = level is not null || style is not null,
            Watch = options.Get(Options.Watch),
        };
        if (options.Get(Options.Edit) is { } edit)
        {
            if (options.Get(Options.Headless)) throw new LaunchException("--edit needs the window: leave out --headless", LaunchException.BadCommandLine);
            // The editor's rides play on a scratch save, with one seed for every rebuild of the level.
            settings = settings with { Scratch = true, Seed = settings.Seed ?? Random.Shared.Next() };
        }
        var ride = new Ride(options, replay, style, settings);
        return options.Get(Options.Headless) ? RunHeadless(ride, output) : RunWindow(ride, output);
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

    /// <summary>One run as the command line asks for it: who plays, what is recorded, when it ends.</summary>
    private sealed class Ride(Options options, RideRecording? replay, Autoplay? style, LaunchSettings settings)
    {
        /// <summary>The longest ride a bot or a replay is given before the run is called unfinished.</summary>
        private const float MaxRideSeconds = 240f;

        private RideRecorder? _recorder;
        private bool _reported;

        public Options Options { get; } = options;
        public GameRun? Run { get; private set; }

        /// <summary>The level editor of an --edit run, or null.</summary>
        public Graft.Editor.LevelEditor? Editor { get; private set; }

        /// <summary>Bots and replays ride to the verdict and report it; other runs go on until they are stopped.</summary>
        public bool UntilVerdict => style is not null || replay is not null;

        /// <summary>The fixed frame step that replays and recordings need on either host, or null for real time.</summary>
        public float? FixedStep => replay?.Step ?? (Options.Get(Options.Record) is not null ? 1f / 60f : null);

        public int MaxFrames(float step) => Options.Get(Options.Frames) ?? (UntilVerdict ? (int)(MaxRideSeconds / step) : 600);

        public void Start(Engine engine)
        {
            var run = Run = Program.Start(engine, Options, settings, e => Editor = e);
            if (run is null) return; // the gallery: no level, no ride
            // Recordings keep the touch the game reads, whichever device made it; a replay is that touch again.
            if (replay is not null) engine.TouchSource = new RideReplay(engine, replay);
            else if (style is not null) engine.PointerSource = new SteeringBot(engine, style, run.Seed);
            if (Options.Get(Options.Record) is not null) engine.TouchSource = _recorder = new RideRecorder(engine, engine.TouchSource);
        }

        /// <summary>Follows the run after a frame; true once a bot's or a replay's ride has its verdict.</summary>
        public bool AfterFrame(TextWriter output)
        {
            if (Run is not { } run) return false;
            run.Watch();
            if (!UntilVerdict || run.VerdictAt is null || _reported) return false;
            _reported = true;
            output.WriteLine(run.Result(null).ToJson());
            return true;
        }

        /// <summary>Ends the run: the result line of a ride that stopped short, the recording.</summary>
        public void End(TextWriter output, float step)
        {
            if (Run is not { } run) return;
            if (UntilVerdict && !_reported && run.Level is not null) output.WriteLine(run.Result(null).ToJson());
            if (Options.Get(Options.Record) is { } file && _recorder is not null)
            {
                try
                {
                    _recorder.ToRecording(run, step).Save(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new LaunchException($"--record {file} cannot be written: {e.Message.TrimEnd('.')}", LaunchException.BadCommandLine);
                }
            }
        }
    }

    private static int RunWindow(Ride ride, TextWriter output)
    {
        if (NoDisplay()) throw new LaunchException("no display: set DISPLAY, or run with --headless", LaunchException.BadFile);
        var options = ride.Options;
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
            FixedFrameSeconds = ride.FixedStep,
        });
        var stats = RunStats.Open(options.Get(Options.Stats));
        Prepare(host.Engine, options);
        host.AddPass(UiDrawPass.FromAssets(host.Engine));
        host.Started += h => ride.Start(h.Engine);
        host.FrameDrawn += _ => ride.AfterFrame(output);
        try
        {
            var code = host.Run();
            stats?.Write(host.Stats.Times, host.Stats.MeanDrawCalls, host.Stats.MaxDrawCalls);
            ride.End(output, ride.FixedStep ?? 1f / 60f);
            return code;
        }
        catch (Exception e) when (IsNoDisplay(e))
        {
            throw new LaunchException($"no display: set DISPLAY, or run with --headless ({e.Message.TrimEnd('.')})", LaunchException.BadFile);
        }
        finally
        {
            ride.Editor?.Dispose();
            ride.Run?.Dispose();
            (host.Engine.Audio.Device as IDisposable)?.Dispose();
        }
    }

    private static int RunHeadless(Ride ride, TextWriter output)
    {
        var step = ride.FixedStep ?? 1f / 60f;
        var host = new HeadlessHost(step, assets: AssetsFolder(ride.Options) is { } root ? new Loam.Assets.AssetDatabase(root) : null);
        Prepare(host.Engine, ride.Options);
        var stats = RunStats.Open(ride.Options.Get(Options.Stats));
        ride.Start(host.Engine);
        using var run = ride.Run;
        var frames = ride.MaxFrames(step);
        // Headless frames are timed as the work of one engine step; nothing is drawn.
        var times = new FrameTimes();
        var clock = new System.Diagnostics.Stopwatch();
        var ran = 0;
        while (ran < frames && !host.Engine.Application.QuitRequested)
        {
            clock.Restart();
            host.Step();
            times.Add(clock.Elapsed.TotalMilliseconds);
            ran++;
            if (ride.AfterFrame(output)) break;
        }
        host.Engine.Shutdown();
        (host.Engine.Audio.Device as IDisposable)?.Dispose();
        stats?.Write(times, null, null);
        ride.End(output, step);
        if (!ride.UntilVerdict)
            output.WriteLine(run is null ? $"Graft ran {ran} frames of the gallery headless." : $"Graft ran {ran} frames headless (data in {run.DataFolder}).");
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
