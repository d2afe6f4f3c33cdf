namespace Loam.Physics;

/// <summary>
/// Which layers touch which: pairs of layers that do not collide neither push each other nor raise trigger or
/// collision calls. Queries are filtered by their own layer mask, not by this matrix.
/// </summary>
public sealed class CollisionMatrix
{
    private readonly uint[] _rows = new uint[32];

    /// <summary>Makes a matrix where every layer collides with every layer.</summary>
    public CollisionMatrix() => Array.Fill(_rows, uint.MaxValue);

    /// <summary>The project's matrix; each new physics world starts from a copy of it.</summary>
    public static CollisionMatrix Project { get; } = new();

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool Collides(int a, int b) => (_rows[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Sets whether layers <paramref name="a"/> and <paramref name="b"/> collide (both ways).</summary>
    public void SetCollides(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int GetMask(int layer) => (int)_rows[layer & 31];

    /// <summary>Copies the values of <paramref name="other"/>.</summary>
    public void CopyFrom(CollisionMatrix other) => Array.Copy(other._rows, _rows, 32);

    private static void Check(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}
