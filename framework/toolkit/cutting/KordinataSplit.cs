namespace Bramble;

/// <summary>The axis a cutting plane is perpendicular to; the plane holds the points whose coordinate on it equals the cut value.</summary>
public enum KordinataSplit
{
    /// <summary>The plane x = value.</summary>
    XXX = 0,

    /// <summary>The plane y = value.</summary>
    YYY = 1,

    /// <summary>The plane z = value.</summary>
    ZZZ = 2,
}
