namespace Bramble;

/// <summary>A pair of ints; the mesh cuts key an edge by the old indices of its kept end (x) and its dropped end (y).</summary>
/// <param name="x">First component.</param>
/// <param name="y">Second component.</param>
public readonly record struct Vector2Int(int x, int y);
