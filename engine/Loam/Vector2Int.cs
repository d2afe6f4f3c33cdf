namespace Loam;

/// <summary>
/// A pair of integers: grid keys and cell coordinates, where float vectors would compare badly. Equality is
/// exact, so the pair can be looked up in lists and used as a dictionary key.
/// </summary>
public readonly record struct Vector2Int(int X, int Y)
{
    /// <summary>(0, 0).</summary>
    public static Vector2Int Zero => default;

    /// <summary>The pair of <paramref name="x"/> and <paramref name="y"/> converted to integers, truncated toward zero.</summary>
    public static Vector2Int Truncate(float x, float y) => new((int)x, (int)y);

    /// <inheritdoc/>
    public override string ToString() => $"({X}, {Y})";
}
