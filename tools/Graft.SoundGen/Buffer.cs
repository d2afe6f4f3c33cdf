namespace Graft.SoundGen;

/// <summary>A mono sample buffer being written, with the finishing steps every sound goes through.</summary>
internal sealed class Buffer
{
    public Buffer(int rate, float seconds)
    {
        Rate = rate;
        Samples = new float[(int)MathF.Ceiling(rate * seconds)];
    }

    public int Rate { get; }
    public float[] Samples { get; }
    public int Length => Samples.Length;

    public float Time(int i) => i / (float)Rate;

    /// <summary>Adds <paramref name="voice"/>(t) for t from <paramref name="start"/> over <paramref name="seconds"/>; with <paramref name="wrap"/> what runs past the end continues at the start.</summary>
    public void Add(float start, float seconds, Func<float, float> voice, bool wrap = false)
    {
        var first = (int)MathF.Round(start * Rate);
        var count = (int)MathF.Ceiling(seconds * Rate);
        for (var k = 0; k < count; k++)
        {
            var i = first + k;
            if (i >= Length)
            {
                if (!wrap) break;
                i %= Length;
            }
            if (i < 0) continue;
            Samples[i] += voice(k / (float)Rate);
        }
    }

    /// <summary>Short fades at both ends, so a file starts and ends at silence.</summary>
    public Buffer FadeEdges(float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        var a = Math.Max(1, (int)(inSeconds * Rate));
        var b = Math.Max(1, (int)(outSeconds * Rate));
        for (var i = 0; i < a && i < Length; i++) Samples[i] *= i / (float)a;
        for (var i = 0; i < b && i < Length; i++) Samples[Length - 1 - i] *= i / (float)b;
        return this;
    }

    /// <summary>A gentle saturating limiter, then scaling so the loudest sample sits at <paramref name="peak"/>.</summary>
    public Buffer Master(float peak, float drive = 1.2f)
    {
        for (var i = 0; i < Length; i++) Samples[i] = MathF.Tanh(Samples[i] * drive);
        var max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
            for (var i = 0; i < Length; i++) Samples[i] *= peak / max;
        return this;
    }

    /// <summary>Removes any constant offset, which would click where the sound starts and stops.</summary>
    public Buffer RemoveDc()
    {
        var mean = 0.0;
        foreach (var s in Samples) mean += s;
        mean /= Math.Max(1, Length);
        for (var i = 0; i < Length; i++) Samples[i] -= (float)mean;
        return this;
    }

    public float Peak()
    {
        var max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    public float Rms()
    {
        var sum = 0.0;
        foreach (var s in Samples) sum += s * s;
        return (float)Math.Sqrt(sum / Math.Max(1, Length));
    }
}
