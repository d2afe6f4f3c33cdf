namespace Loam;

/// <summary>
/// The engine's global random generator for float draws: both ends of a range are included. Seeded from the
/// clock unless <see cref="Seed"/> is called (the app's --seed), so that a run can be replayed. The game runs on one
/// thread; each thread has a generator of its own, so that runs side by side (tests) cannot disturb each other's
/// sequences.
/// </summary>
public static class GlobalRandom
{
    private const int Steps = 1 << 24;
    [ThreadStatic] private static Random? _random;

    private static Random Generator => _random ??= new Random();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => Generator.Next(Steps + 1) / (float)Steps;

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;
}
