namespace Loam.Animation;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time, with the slopes (value per second) the curve has when
/// it arrives at the key and when it leaves it. An infinite slope holds the previous value up to the key
/// (a step). Plain public fields, so scene files can write keys directly.
/// </summary>
public struct Keyframe
{
    /// <summary>Seconds (or whatever unit the curve's argument has).</summary>
    public float Time;

    /// <summary>The value at <see cref="Time"/>.</summary>
    public float Value;

    /// <summary>Slope of the curve arriving at the key.</summary>
    public float InTangent;

    /// <summary>Slope of the curve leaving the key.</summary>
    public float OutTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    /// <summary>A key with the given tangents.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    /// <inheritdoc/>
    public override readonly string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}
