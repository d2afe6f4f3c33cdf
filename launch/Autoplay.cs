using System.Globalization;

namespace Graft.Launch;

/// <summary>
/// Who plays a level without hands: the careful player takes everything the target asks for, the careless one rides
/// down the middle into every patch, and a player of skill P (0 to 1) rides the careful line with the reaction delay,
/// steering noise and misjudged gaps of a person, more of each as P falls.
/// </summary>
public sealed record Autoplay(bool Careful, float? Skill = null)
{
    public static Autoplay CarefulPlayer { get; } = new(true);
    public static Autoplay CarelessPlayer { get; } = new(false);

    /// <summary>A human-like player of skill <paramref name="p"/>, from 0 (a beginner) to 1 (no mistakes).</summary>
    public static Autoplay Player(float p) => new(true, p);

    /// <summary>Reads "careful", "careless" or "skill:P"; null for anything else.</summary>
    public static Autoplay? Parse(string text) => text switch
    {
        "careful" => CarefulPlayer,
        "careless" => CarelessPlayer,
        _ when text.StartsWith("skill:", StringComparison.Ordinal)
               && float.TryParse(text.AsSpan(6), NumberStyles.Float, CultureInfo.InvariantCulture, out var p)
               && p is >= 0f and <= 1f => Player(p),
        _ => null,
    };

    public override string ToString() => Skill is { } p ? string.Create(CultureInfo.InvariantCulture, $"skill:{p:0.###}") : Careful ? "careful" : "careless";
}
