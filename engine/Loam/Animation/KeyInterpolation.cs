namespace Loam.Animation;

/// <summary>How the key rows of a clip or curve file are joined.</summary>
public enum KeyInterpolation
{
    /// <summary>Smooth curves through the keys (tangents from the neighbours).</summary>
    Smooth = 0,

    /// <summary>Straight lines between keys.</summary>
    Linear = 1,

    /// <summary>Each key's value holds until the next key.</summary>
    Constant = 2,

    /// <summary>Rows carry each value's in and out tangents: time, then value, in, out per component.</summary>
    Hermite = 3,
}
