using System.Numerics;
using Bramble;
using Graft.Launch;
using Loam;
using Loam.Devices;
using Loam.Hosting;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Tests.scenes;

/// <summary>
/// The shipped game launched headless by the app's launcher: the real assets and build list, the boot scene
/// first, a data folder of its own. A second instance over the same folder is the next launch.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsData;

    public ShippedGame(string? dataFolder = null, Action<IDataMainManager>? beforeBoot = null, int? seed = null, int? level = null, float? speed = null)
    {
        _ownsData = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("graft-shipped-").FullName;
        Host = new HeadlessHost(Frame);
        // The launcher seeds every run; a test that seeded the thread's draws beforehand keeps its ride by handing the
        // launcher a seed taken from them.
        Run = Launcher.Start(Engine, new LaunchSettings { DataDir = DataFolder, Seed = seed ?? Rand.Int(int.MaxValue), Level = level, Speed = speed });
        beforeBoot?.Invoke(Data);
    }

    public GameRun Run { get; }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataFolder { get; }
    public Scene Level => Engine.ActiveScene!;
    public IDataMainManager Data => Engine.ProjectScene.FindFirst<DataMainManager>()!;
    public Image Cover => Engine.ProjectScene.Find("Project/LoadingScreen/Cover")!.GetComponent<Image>()!;
    public IReadOnlyList<AnalyticsReport> Reports => Engine.Analytics.ReadAll();
    public GameManager Game => Get<GameManager>();
    public PL_Main Player => Get<PL_Main>();

    public T Get<T>() where T : class => Level.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in '{Level.Name}'.");
    public T Get<T>(string path) where T : class => Level.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{path}' in '{Level.Name}'.");

    /// <summary>
    /// Runs until a level scene other than the one running now is active and the loading cover has faded away;
    /// false if that never happens.
    /// </summary>
    public bool RunUntilLevelShows(int maxSeconds = 10)
    {
        var before = Engine.ActiveScene;
        return Host.RunUntil(() => Engine.ActiveScene is { BuildIndex: > 0 } s && s != before && Cover.Alpha <= 0f, (int)(maxSeconds / Frame));
    }

    /// <summary>A tap in the middle of the screen, run until it was read.</summary>
    public void Touch()
    {
        Host.Pointer.Tap(new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f));
        Host.Run(3);
    }

    /// <summary>A tap on the middle of a screen-canvas element (it must be reachable by the pointer).</summary>
    public void Tap(RectTransform target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        Host.Pointer.Tap(new Vector2(centre.X, centre.Y));
        Host.Run(3);
    }

    /// <summary>
    /// Lets the shared steering bot, drawing its slips from the run's seed as the game's autoplay does, play the
    /// level that shows until a verdict arrives (and one frame more for the finger to lift); false if none came
    /// within <paramref name="maxSeconds"/>. <paramref name="everyFrame"/> is called after each frame of the ride.
    /// </summary>
    public bool Ride(Autoplay style, float maxSeconds = 60f, Action? everyFrame = null)
    {
        var previous = Engine.PointerSource;
        Engine.PointerSource = new SteeringBot(Engine, style, Run.Seed);
        try
        {
            if (!Host.RunUntil(() => { everyFrame?.Invoke(); return Run.HasVerdict; }, (int)(maxSeconds / Frame))) return false;
            Host.Step();
            return true;
        }
        finally
        {
            Engine.PointerSource = previous;
        }
    }

    /// <summary>How the ride of the level showing ended.</summary>
    public RideOutcome Outcome => RideOutcome.Of(Level);

    public void Dispose()
    {
        if (!_ownsData) return;
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
