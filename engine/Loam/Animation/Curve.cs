namespace Loam.Animation;

/// <summary>
/// A function of one float given by keys (<see cref="Keyframe"/>) joined by cubic Hermite segments, with
/// wrap modes outside the keyed span. Keys must be in increasing time order (<see cref="SortKeys"/> puts
/// them in order after editing). Evaluation allocates nothing. The fields are plain so scene files and
/// clip files can hold curves as data.
/// </summary>
public sealed class Curve
{
    /// <summary>The keys, in increasing time order.</summary>
    public Keyframe[] Keys = [];

    /// <summary>What happens before the first key.</summary>
    public WrapMode PreWrapMode = WrapMode.Clamp;

    /// <summary>What happens after the last key.</summary>
    public WrapMode PostWrapMode = WrapMode.Clamp;

    /// <summary>An empty curve (evaluates to 0).</summary>
    public Curve() { }

    /// <summary>A curve through <paramref name="keys"/> (taken as they are, not copied).</summary>
    public Curve(params Keyframe[] keys) => Keys = keys;

    /// <summary>Time of the first key (0 without keys).</summary>
    public float StartTime => Keys.Length == 0 ? 0f : Keys[0].Time;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float EndTime => Keys.Length == 0 ? 0f : Keys[^1].Time;

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A constant value over [<paramref name="t0"/>, <paramref name="t1"/>].</summary>
    public static Curve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>An S-shaped ease from <paramref name="v0"/> to <paramref name="v1"/> with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Adds a key, keeping the time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var i = 0;
        while (i < Keys.Length && Keys[i].Time <= key.Time) i++;
        var keys = new Keyframe[Keys.Length + 1];
        Array.Copy(Keys, 0, keys, 0, i);
        keys[i] = key;
        Array.Copy(Keys, i, keys, i + 1, Keys.Length - i);
        Keys = keys;
        return i;
    }

    /// <summary>Puts the keys in time order (stable for equal times).</summary>
    public void SortKeys()
    {
        var sorted = Keys.OrderBy(k => k.Time).ToArray();
        Keys = sorted;
    }

    /// <summary>
    /// Sets every key's tangents from its neighbours: the slope between the two neighbours inside, the slope
    /// of the one segment at an end, so that the curve passes the keys smoothly.
    /// </summary>
    public void SmoothTangents()
    {
        var k = Keys;
        for (var i = 0; i < k.Length; i++)
        {
            float slope;
            if (k.Length < 2) slope = 0f;
            else if (i == 0) slope = Slope(k[0], k[1]);
            else if (i == k.Length - 1) slope = Slope(k[i - 1], k[i]);
            else slope = Slope(k[i - 1], k[i + 1]);
            k[i].InTangent = slope;
            k[i].OutTangent = slope;
        }
    }

    /// <summary>Sets every key's tangents so that each segment is a straight line.</summary>
    public void LinearTangents()
    {
        var k = Keys;
        for (var i = 0; i < k.Length; i++)
        {
            k[i].InTangent = i > 0 ? Slope(k[i - 1], k[i]) : (k.Length > 1 ? Slope(k[0], k[1]) : 0f);
            k[i].OutTangent = i < k.Length - 1 ? Slope(k[i], k[i + 1]) : k[i].InTangent;
        }
    }

    /// <summary>The value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = Keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].Value;
        float start = k[0].Time, end = k[^1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrapMode);
        else if (time > end) time = Wrap(time, start, end, PostWrapMode);
        if (time <= start) return k[0].Value;
        if (time >= end) return k[^1].Value;

        // The last key at or before time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Segment(in k[lo], in k[hi], time);
    }

    /// <summary>The value at <paramref name="time"/> on the segment from <paramref name="a"/> to <paramref name="b"/> (cubic Hermite).</summary>
    public static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A copy with its own key array.</summary>
    public Curve Clone() => new((Keyframe[])Keys.Clone()) { PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };

    private static float Slope(in Keyframe a, in Keyframe b) => b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);

    private static float Wrap(float time, float start, float end, WrapMode mode)
    {
        var span = end - start;
        if (span <= 0f || mode == WrapMode.Clamp || !float.IsFinite(time)) return Math.Clamp(time, start, end);
        var u = (time - start) / span;
        if (mode == WrapMode.Loop) return start + (u - MathF.Floor(u)) * span;
        // Ping-pong: even periods run forward, odd ones backward.
        var period = MathF.Floor(u);
        var frac = u - period;
        var odd = ((long)period & 1L) != 0;
        return start + (odd ? 1f - frac : frac) * span;
    }
}
