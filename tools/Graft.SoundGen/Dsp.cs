namespace Graft.SoundGen;

/// <summary>Sample-level building blocks: oscillators, envelopes, noise, note frequencies.</summary>
internal static class Dsp
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>The frequency of a MIDI note (69 is A 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float Sine(float phase) => MathF.Sin(Tau * phase);

    public static float Triangle(float phase)
    {
        var p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    public static float Square(float phase, float duty = 0.5f)
    {
        var p = phase - MathF.Floor(phase);
        return p < duty ? 1f : -1f;
    }

    public static float Saw(float phase)
    {
        var p = phase - MathF.Floor(phase);
        return 2f * p - 1f;
    }

    /// <summary>Attack then exponential decay: rises linearly over <paramref name="attack"/>, falls by e every <paramref name="decay"/> seconds.</summary>
    public static float Perc(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at full, linear release to zero at <paramref name="length"/>.</summary>
    public static float Gate(float t, float attack, float length, float release)
    {
        if (t < 0f || t >= length) return 0f;
        var a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        var r = release > 0f ? MathF.Min(1f, (length - t) / release) : 1f;
        return a * r;
    }

    /// <summary>A smooth 0..1 step from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Deterministic white noise, so every run writes the same files.</summary>
internal sealed class Noise(int seed)
{
    private uint _state = (uint)seed * 2654435761u + 1u;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (float)uint.MaxValue * 2f - 1f;
    }
}

/// <summary>A state-variable filter (low, band and high pass at once), its cutoff settable per sample.</summary>
internal sealed class Svf(int rate)
{
    private float _low, _band;

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    public void Run(float input, float cutoff, float q = 0.7f)
    {
        var f = 2f * MathF.Sin(MathF.PI * Math.Clamp(cutoff, 20f, rate / 6f) / rate);
        var damp = 1f / Math.Max(0.5f, q);
        // Two passes per sample keep the filter stable up to a sixth of the rate.
        for (var i = 0; i < 2; i++)
        {
            _low += f * 0.5f * _band;
            var high = input - _low - damp * _band;
            _band += f * 0.5f * high;
            High = high;
        }
        Low = _low;
        Band = _band;
    }
}

/// <summary>A plucked string: a burst of noise circulating in a delay line that a low-pass softens each turn.</summary>
internal sealed class Pluck
{
    private readonly float[] _line;
    private readonly float _damping;
    private int _pos;

    public Pluck(int rate, float hz, float damping, Noise noise, float brightness = 1f)
    {
        _line = new float[Math.Max(2, (int)MathF.Round(rate / hz))];
        _damping = damping;
        var previous = 0f;
        for (var i = 0; i < _line.Length; i++)
        {
            // A darker excitation for a softer pick.
            var n = noise.Next();
            previous = Dsp.Lerp(previous, n, brightness);
            _line[i] = previous;
        }
    }

    public float Next()
    {
        var next = (_pos + 1) % _line.Length;
        var v = _line[_pos];
        _line[_pos] = (v + _line[next]) * 0.5f * _damping;
        _pos = next;
        return v;
    }
}
