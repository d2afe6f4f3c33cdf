namespace Graft.Launch;

/// <summary>What a run starts with, whoever starts it: the app's options, the playtest tool, a benchmark or a test.</summary>
public sealed record LaunchSettings
{
    /// <summary>The data folder (save file, preferences, analytics); null for the player's own, see <see cref="DataFolder"/>.</summary>
    public string? DataDir { get; init; }

    /// <summary>Plays this level number instead of the saved one (the save itself is not changed).</summary>
    public int? Level { get; init; }

    /// <summary>Opens this level scene of the build list (a path under assets/ or a scene name) instead of the level's own.</summary>
    public string? Scene { get; init; }

    /// <summary>Seeds every random draw of the run.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// True when the run must leave the player's progress alone: without <see cref="DataDir"/> it gets a scratch
    /// folder of its own, deleted when the run ends.
    /// </summary>
    public bool Scratch { get; init; }

    /// <summary>The ride speed factor to start with instead of the saved one (bots and balance runs).</summary>
    public float? Speed { get; init; }

    /// <summary>
    /// Restarts the level at its start line, with the run's seed, whenever a file it is made from is saved under the
    /// assets folder; a broken save shows its error over the level instead.
    /// </summary>
    public bool Watch { get; init; }
}
