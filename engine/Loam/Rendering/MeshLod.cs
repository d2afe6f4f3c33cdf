using System.Numerics;

namespace Loam.Rendering;

/// <summary>
/// A coarser stand-in for a mesh (see <see cref="Mesh.Lods"/>): drawn instead of it while the renderer showing it
/// spans fewer than <see cref="Pixels"/> pixels on screen, measured by <see cref="ScreenPixels"/>. Made from the
/// same model with the same shading, so that at that size nobody can tell them apart.
/// </summary>
public readonly record struct MeshLod(Mesh Mesh, float Pixels)
{
    /// <summary>Pixels that one unit across covers at a view depth of one unit, through a perspective of vertical field <paramref name="fieldOfView"/> degrees onto a view <paramref name="viewHeight"/> pixels high.</summary>
    public static float PixelsPerUnit(float fieldOfView, int viewHeight) =>
        viewHeight * 0.5f / MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * Angles.Deg2Rad * 0.5f);

    /// <summary>
    /// How many pixels across a renderer's mesh appears: the largest side of <paramref name="localBounds"/>, scaled by
    /// the largest scale of <paramref name="world"/> (so a turning object keeps its size), at the view depth of its
    /// centre, times <paramref name="pixelsPerUnit"/> (<see cref="PixelsPerUnit"/>). Pixels are square, so the width
    /// of the window does not matter. A mesh reaching to or behind the eye counts as infinitely large.
    /// </summary>
    public static float ScreenPixels(in Bounds localBounds, in Matrix4x4 world, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        var size = localBounds.Size;
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        var across = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * scale;
        var depth = Vector3.Dot(Vector3.Transform(localBounds.Center, world) - eye, forward);
        // Nearer than its own half size, some of it is at or behind the eye: as large as it gets.
        if (depth <= across * 0.5f) return float.PositiveInfinity;
        return across * pixelsPerUnit / depth;
    }
}
