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
    public static void Seed(int seed) => _random = new Random(Scramble(seed));

    /// <summary>
    /// The seed to give a generator for draw stream <paramref name="stream"/> of a run seeded with
    /// <paramref name="seed"/>. A generator's first draws follow its seed almost in a straight line (seeds 1, 2,
    /// 3... start 0.25, 0.77, 0.29...), so neighbouring seeds would give runs alike; scrambled, every seed starts
    /// somewhere unrelated, and the streams of one run (the level's draws, a bot's) are unrelated too.
    /// </summary>
    public static int Scramble(int seed, int stream = 0)
    {
        // The 64-bit finaliser of a split-mix generator: every input bit moves about half the output bits.
        var z = (ulong)(uint)seed | (ulong)(uint)stream << 32;
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z >> 33);
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => Generator.Next(Steps + 1) / (float)Steps;

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;
}
