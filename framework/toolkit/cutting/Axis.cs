using System.Numerics;

namespace Bramble;

/// <summary>Reads and writes the coordinate of a vector on a <see cref="KordinataSplit"/> axis.</summary>
internal static class Axis
{
    public static float Get(Vector3 v, KordinataSplit k) => k switch
    {
        KordinataSplit.XXX => v.X,
        KordinataSplit.YYY => v.Y,
        _ => v.Z,
    };

    public static void Set(ref Vector3 v, KordinataSplit k, float value)
    {
        switch (k)
        {
            case KordinataSplit.XXX: v.X = value; break;
            case KordinataSplit.YYY: v.Y = value; break;
            default: v.Z = value; break;
        }
    }
}
