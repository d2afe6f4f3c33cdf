namespace Loam.Animation;

/// <summary>
/// Key-framed curves over the local position, rotation and scale of named objects below a player's object
/// and over colours (materials, UI images). A clip is shared data: one clip can play on many players at once.
/// Clip files live under assets/clips (see <see cref="AnimationAssets"/> for the format).
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Makes an empty clip.</summary>
    public AnimationClip(string name = "Clip") => Name = name;

    /// <summary>The clip's name (its file name for loaded clips).</summary>
    public string Name { get; set; }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; set; }

    /// <summary>True when the clip starts over at its end instead of ending.</summary>
    public bool Loop { get; set; }

    /// <summary>The animated properties.</summary>
    public List<ClipChannel> Channels { get; } = new();

    /// <summary>The asset path the clip came from, if any.</summary>
    public string? SourcePath { get; set; }

    /// <summary>Adds a channel; returns this clip.</summary>
    public AnimationClip Add(ClipChannel channel)
    {
        Channels.Add(channel);
        return this;
    }

    /// <summary>Sets <see cref="Length"/> to the time of the last key of any curve.</summary>
    public void FitLength()
    {
        var end = 0f;
        foreach (var ch in Channels)
            foreach (var c in ch.Curves)
                if (c is not null) end = MathF.Max(end, c.EndTime);
        Length = end;
    }

    /// <inheritdoc/>
    public override string ToString() => $"AnimationClip({Name}, {Length}s{(Loop ? ", loop" : "")})";
}
