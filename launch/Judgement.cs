namespace Graft.Launch;

/// <summary>
/// How well a person reads the road ahead: each element is placed with an error of <see cref="Spread"/> lateral units
/// (the standard deviation), and one in <c>1 / Lapse</c> is not seen at all. Draws come from the bot's own generator,
/// which the run's seed seeds.
/// </summary>
public sealed class Judgement(Random random, float spread, float lapse)
{
    public float Spread { get; } = spread;
    public float Lapse { get; } = lapse;

    /// <summary>True when the next element is overlooked.</summary>
    public bool Overlooks() => Lapse > 0f && random.NextSingle() < Lapse;

    /// <summary>How far off to the side the next element is seen.</summary>
    public float Offset() => Spread > 0f ? Spread * Gaussian(random) : 0f;

    /// <summary>A standard normal draw (Box-Muller).</summary>
    public static float Gaussian(Random random)
    {
        var u = 1.0 - random.NextDouble();
        var v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
