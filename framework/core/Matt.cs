using System.Numerics;

namespace Bramble;

/// <summary>Strict tolerance tests and a clamped line interpolation.</summary>
public static class Matt
{
    /// <summary>True when <paramref name="f1"/> lies strictly within <paramref name="p"/> of <paramref name="f2"/>.</summary>
    public static bool Identical_float(float f1, float f2, float p) => f1 < f2 + p && f1 > f2 - p;

    /// <summary>The strict test on x and y.</summary>
    public static bool Identical_vektor(Vector2 v1, Vector2 v2, float p) =>
        Identical_float(v1.X, v2.X, p) && Identical_float(v1.Y, v2.Y, p);

    /// <summary>The strict test on x, y and z (a box test, not a distance).</summary>
    public static bool Identical_vektor(Vector3 v1, Vector3 v2, float p) =>
        Identical_float(v1.X, v2.X, p) && Identical_float(v1.Y, v2.Y, p) && Identical_float(v1.Z, v2.Z, p);

    /// <summary>The value at <paramref name="X2"/> of the line through (X1, Y1) and (X3, Y3), clamped to the ends.</summary>
    public static float Get_Y2(float X1, float X2, float X3, float Y1, float Y3)
    {
        if (X1 >= X2) return Y1;
        if (X2 >= X3) return Y3;
        return Y1 + (X2 - X1) * (Y3 - Y1) / (X3 - X1);
    }
}
