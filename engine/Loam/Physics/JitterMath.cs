using System.Numerics;
using Jitter2.LinearMath;

namespace Loam.Physics;

/// <summary>Conversions between System.Numerics and the physics package's math types (same conventions, other structs).</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Rendering.Bounds ToBounds(this in JBoundingBox b) => Rendering.Bounds.FromMinMax(b.Min.ToNumerics(), b.Max.ToNumerics());

    /// <summary>
    /// True when two placement matrices differ by less than <paramref name="epsilon"/> in every entry of the turn and
    /// scale, and by less than <paramref name="offsetEpsilon"/> in the offset.
    /// </summary>
    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b, float epsilon = 1e-5f, float offsetEpsilon = 1e-5f)
    {
        var d = a - b;
        return MathF.Abs(d.M11) < epsilon && MathF.Abs(d.M12) < epsilon && MathF.Abs(d.M13) < epsilon
            && MathF.Abs(d.M21) < epsilon && MathF.Abs(d.M22) < epsilon && MathF.Abs(d.M23) < epsilon
            && MathF.Abs(d.M31) < epsilon && MathF.Abs(d.M32) < epsilon && MathF.Abs(d.M33) < epsilon
            && MathF.Abs(d.M41) < offsetEpsilon && MathF.Abs(d.M42) < offsetEpsilon && MathF.Abs(d.M43) < offsetEpsilon;
    }
}
