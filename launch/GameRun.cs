using Bramble;
using Loam;
using Loam.Scenes;

namespace Graft.Launch;

/// <summary>
/// A started run: its engine and data folder, and what a host or a bot asks of it (the level playing, whether it
/// showed, the verdict). Disposing it removes a scratch data folder.
/// </summary>
public sealed class GameRun : IDisposable
{
    internal GameRun(Engine engine, string dataFolder, bool scratch, int seed, int startLevel, float startSpeed)
    {
        Seed = seed;
        StartLevel = startLevel;
        StartSpeed = startSpeed;
        Engine = engine;
        DataFolder = dataFolder;
        IsScratch = scratch;
    }

    public Engine Engine { get; }

    /// <summary>The level number the run started with.</summary>
    public int StartLevel { get; }

    /// <summary>The ride speed factor the run started with.</summary>
    public float StartSpeed { get; }

    /// <summary>The seed of every random draw of the run (the one given, or one drawn at the start).</summary>
    public int Seed { get; }

    /// <summary>The full path of the run's data folder.</summary>
    public string DataFolder { get; }

    /// <summary>True when the data folder is the run's own and goes when it ends.</summary>
    public bool IsScratch { get; }

    /// <summary>The run's data store (it lives in the project scene).</summary>
    public IDataMainManager Data => Engine.ProjectScene.FindFirst<IDataMainManager>()!;

    /// <summary>The level scene running now, or null while the boot scene is up.</summary>
    public Scene? Level => Engine.ActiveScene is { BuildIndex: > 0 } s ? s : null;

    /// <summary>The level's game flow, or null while no level runs.</summary>
    public GameManager? Game => Level?.FindFirst<GameManager>(includeInactive: true);

    /// <summary>True once a level scene is active, no load is running and the loading cover has faded away.</summary>
    public bool LevelShows => LevelShowing(Engine);

    /// <summary>True once the level's ride has ended in a win or a loss.</summary>
    public bool HasVerdict => Game?.statusGame is GameManager.StatusGame.Win or GameManager.StatusGame.Lost;

    /// <summary>Whether a level is showing on <paramref name="engine"/>, as <see cref="LevelShows"/>.</summary>
    public static bool LevelShowing(Engine engine)
    {
        if (engine.ActiveScene is not { BuildIndex: > 0 } || engine.Scenes.RunningCount > 0) return false;
        var cover = engine.ProjectScene.FindFirst<LoadingScreen>(includeInactive: true);
        return cover is null || cover.image.Alpha <= 0f;
    }

    /// <summary>The live reload of a watched run (<see cref="LaunchSettings.Watch"/>), or null.</summary>
    public LiveReload? Reload { get; internal set; }

    /// <summary>The level number of the ride under way or last ridden (from the store when its level showed).</summary>
    public int? LevelNumber { get; private set; }

    /// <summary>Engine seconds when the ride of the level showing began (its first touch), or null.</summary>
    public double? RideStartedAt { get; private set; }

    /// <summary>Engine seconds when the ride's verdict came, or null.</summary>
    public double? VerdictAt { get; private set; }

    private Scene? _watched;

    /// <summary>Follows the ride; the host calls it after every frame.</summary>
    public void Watch()
    {
        var level = Level;
        if (level is null) return;
        if (level != _watched)
        {
            if (!LevelShows) return;
            _watched = level;
            LevelNumber = Data.GetDataMain(DataMainPeremen.nLevel) as int?;
            RideStartedAt = VerdictAt = null;
        }
        var now = Engine.Time.RealtimeSinceStartup;
        var status = Game?.statusGame;
        if (RideStartedAt is null && status is GameManager.StatusGame.Game or GameManager.StatusGame.Win or GameManager.StatusGame.Lost) RideStartedAt = now;
        if (VerdictAt is null && HasVerdict) VerdictAt = now;
    }

    /// <summary>The result of the ride of the level showing, for the result line and the balance report.</summary>
    public RideResult Result(string? autoplay)
    {
        var level = Level ?? throw new InvalidOperationException("No level is running.");
        // A run stopped before the verdict still says what the ride had taken so far.
        var outcome = HasVerdict ? RideOutcome.Of(level) : RideOutcome.SoFar(level);
        var seconds = RideStartedAt is { } from ? (VerdictAt ?? Engine.Time.RealtimeSinceStartup) - from : 0.0;
        return RideResult.From(LevelNumber ?? 0, level.Name, Seed, autoplay, outcome, seconds);
    }

    public void Dispose()
    {
        Reload?.Dispose();
        if (!IsScratch) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
