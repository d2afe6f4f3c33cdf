using Microsoft.Xna.Framework;

namespace Loam.MonoGame;

/// <summary>Conversions from Loam's System.Numerics values to MonoGame's; both use row vectors, so matrices copy field by field.</summary>
internal static class XnaConvert
{
    public static Matrix ToXna(this System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static Vector3 ToXna(this System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 Rgb(this Rendering.Color c) => new(c.R, c.G, c.B);

    public static Color ToXna(this Rendering.Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    /// <summary>The colour with red, green and blue multiplied by alpha, as the blend state expects.</summary>
    public static Color Premultiplied(this Rendering.Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
