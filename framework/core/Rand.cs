namespace Bramble;

/// <summary>
/// Random draws with fixed range conventions: integer upper bounds are excluded, float upper bounds included.
/// Integer draws use one generator made on first use and seeded from the clock, unless <see cref="Seed"/> set a
/// seed; float draws use the engine's global generator. Like the engine's, the generator belongs to the thread the
/// game runs on, so that runs side by side (tests) keep their own sequences.
/// </summary>
public static class Rand
{
    [ThreadStatic] private static bool isInit;
    [ThreadStatic] private static Random? rand;
    [ThreadStatic] private static int? seed;

    /// <summary>Seeds the integer generator and the engine's float generator, so that a run can be replayed.</summary>
    public static void Seed(int value)
    {
        seed = value;
        rand = new Random(Loam.GlobalRandom.Scramble(value));
        isInit = true;
        Loam.GlobalRandom.Seed(value);
    }

    private static void Init()
    {
        if (isInit) return;
        rand = seed is { } s ? new Random(Loam.GlobalRandom.Scramble(s)) : new Random(Environment.TickCount);
        isInit = true;
    }

    /// <summary>Uniform in [0, <paramref name="count"/>); 0 gives 0.</summary>
    public static int Int(int count)
    {
        Init();
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "The upper bound may not be negative.");
        return count == 0 ? 0 : rand!.Next(count);
    }

    /// <summary>Uniform in [<paramref name="begin"/>, <paramref name="count"/>): the second argument is the excluded upper bound.</summary>
    public static int Int(int begin, int count)
    {
        Init();
        if (count < begin) throw new ArgumentOutOfRangeException(nameof(count), count, "The upper bound is below the lower bound.");
        return begin == count ? begin : rand!.Next(begin, count);
    }

    /// <summary>Uniform in [0, <paramref name="count"/>], both ends included.</summary>
    public static float Float(float count)
    {
        Init();
        return Loam.GlobalRandom.Range(0f, count);
    }

    /// <summary>Uniform in [<paramref name="begin"/>, <paramref name="count"/>], both ends included.</summary>
    public static float Float(float begin, float count)
    {
        Init();
        return Loam.GlobalRandom.Range(begin, count);
    }

    /// <summary>True when a draw in [0, 99] is at most <paramref name="truePercentage"/>.</summary>
    public static bool Bool(int truePercentage) => Int(100) <= truePercentage;

    /// <summary>Draws <see cref="Int(int)"/> until the value differs from <paramref name="without"/>.</summary>
    public static int Int_without(int count, int without)
    {
        int r;
        do r = Int(count); while (r == without);
        return r;
    }

    /// <summary>Draws <see cref="Int(int)"/> until the value is not in <paramref name="without"/>.</summary>
    public static int Int_without(int count, int[] without)
    {
        int r;
        do r = Int(count); while (Array.IndexOf(without, r) >= 0);
        return r;
    }

    /// <summary>
    /// Picks a slot of <paramref name="arrBool"/> not yet marked with at most <paramref name="iFor"/> tries (the last
    /// draw when all tries hit marked slots), marks it and returns it. With fewer than one try the result is 1.
    /// </summary>
    public static int uniqueInt(ref bool[] arrBool, int iFor)
    {
        int r;
        if (iFor < 1)
        {
            r = 1;
        }
        else
        {
            r = 0;
            for (var i = 0; i < iFor; i++)
            {
                r = Int(arrBool.Length);
                if (!arrBool[r]) break;
            }
        }
        arrBool[r] = true;
        return r;
    }

    /// <summary>Uniform among the declared values of <typeparamref name="T"/> except the smallest.</summary>
    public static T Enum_Without_0<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        Array.Sort(values);
        return values[Int(1, values.Length)];
    }

    /// <summary>An upper-case letter of the basic Cyrillic block, U+0410 to U+042F.</summary>
    public static char Char() => (char)Int(0x0410, 0x0430);
}
