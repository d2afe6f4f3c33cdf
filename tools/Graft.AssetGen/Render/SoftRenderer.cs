using System.Numerics;
using Loam.Assets;
using Loam.Rendering;
using Loam.Scenes;
using SkiaSharp;

namespace Graft.AssetGen.Render;

/// <summary>
/// A small painter's-algorithm renderer: flat-shaded triangles, orthographic, sorted back to front. It draws the
/// asset previews and the flat pictures made from models (tree and topper silhouettes).
/// </summary>
internal static class SoftRenderer
{
    public static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.8f, -0.55f));

    /// <summary>Collects a model's triangles in world space from its template, as the game would place them.</summary>
    public static List<Tri> Collect(SceneObject root)
    {
        var list = new List<Tri>();
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.Mesh is not { } mesh) continue;
            var m = filter.SceneObject.Transform.LocalToWorldMatrix;
            var renderer = filter.SceneObject.GetComponent<MeshRenderer>();
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var color = renderer is not null && s < renderer.SharedMaterials.Length ? renderer.SharedMaterials[s].Color : Color.White;
                var tris = mesh.GetTriangles(s);
                for (var t = 0; t < tris.Length; t += 3)
                    list.Add(new Tri(Vector3.Transform(mesh.Vertices[tris[t]], m), Vector3.Transform(mesh.Vertices[tris[t + 1]], m),
                        Vector3.Transform(mesh.Vertices[tris[t + 2]], m), color));
            }
        }
        return list;
    }

    public static List<Tri> Collect(Model model) => Collect(model.Template);

    /// <summary>
    /// Draws triangles seen from a camera turned by <paramref name="yaw"/> about y and tilted down by
    /// <paramref name="pitch"/> (degrees), fitting <paramref name="window"/> (world x/y of the view, min and max)
    /// into the picture rectangle.
    /// </summary>
    public static void Draw(SKCanvas canvas, IReadOnlyList<Tri> tris, SKRect target, float yaw, float pitch, (Vector2 Min, Vector2 Max) window,
        Func<Tri, float, SKColor>? shade = null, float outline = 0, SKColor outlineColor = default)
    {
        var view = Matrix4x4.CreateRotationY(-yaw * MathF.PI / 180f) * Matrix4x4.CreateRotationX(-pitch * MathF.PI / 180f);
        var items = new List<(float Depth, SKPoint[] P, SKColor C)>();
        foreach (var t in tris)
        {
            var a = Vector3.Transform(t.A, view);
            var b = Vector3.Transform(t.B, view);
            var c = Vector3.Transform(t.C, view);
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-16f) continue;
            n = Vector3.Normalize(n);
            if (n.Z >= 0) continue; // faces away from a camera that looks along +z
            var worldN = Vector3.Normalize(Vector3.Cross(t.B - t.A, t.C - t.A));
            var light = MathF.Max(0, Vector3.Dot(worldN, Light));
            var col = shade?.Invoke(t, light) ?? Lit(t.Color, light);
            items.Add(((a.Z + b.Z + c.Z) / 3f, [Map(a, target, window), Map(b, target, window), Map(c, target, window)], col));
        }
        items.Sort((x, y) => y.Depth.CompareTo(x.Depth));
        using var paint = new SKPaint { IsAntialias = true };
        if (outline > 0)
        {
            paint.Color = outlineColor;
            paint.Style = SKPaintStyle.StrokeAndFill;
            paint.StrokeWidth = outline * 2;
            paint.StrokeJoin = SKStrokeJoin.Round;
            foreach (var it in items) canvas.DrawPath(PathOf(it.P), paint);
        }
        foreach (var it in items)
        {
            paint.Color = it.C;
            paint.Style = SKPaintStyle.StrokeAndFill;
            paint.StrokeWidth = 0.8f; // closes the hairline gaps between neighbouring faces
            paint.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(PathOf(it.P), paint);
        }
    }

    public static SKColor Lit(Color c, float light)
    {
        var k = 0.62f + 0.45f * light;
        return new SKColor(B(c.R * k), B(c.G * k), B(c.B * k), B(c.A));
    }

    public static byte B(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);

    /// <summary>The view-space extent of the triangles for a camera, to frame them.</summary>
    public static (Vector2 Min, Vector2 Max) Extent(IReadOnlyList<Tri> tris, float yaw, float pitch, float margin)
    {
        var view = Matrix4x4.CreateRotationY(-yaw * MathF.PI / 180f) * Matrix4x4.CreateRotationX(-pitch * MathF.PI / 180f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in tris)
            foreach (var p in (Vector3[])[t.A, t.B, t.C])
            {
                var v = Vector3.Transform(p, view);
                min = Vector2.Min(min, new Vector2(v.X, v.Y));
                max = Vector2.Max(max, new Vector2(v.X, v.Y));
            }
        var size = max - min;
        var s = MathF.Max(size.X, size.Y) * (1 + margin) * 0.5f;
        var c = (min + max) * 0.5f;
        return (c - new Vector2(s), c + new Vector2(s));
    }

    private static SKPoint Map(Vector3 v, SKRect r, (Vector2 Min, Vector2 Max) w) =>
        new(r.Left + (v.X - w.Min.X) / (w.Max.X - w.Min.X) * r.Width, r.Bottom - (v.Y - w.Min.Y) / (w.Max.Y - w.Min.Y) * r.Height);

    private static SKPath PathOf(SKPoint[] p)
    {
        var path = new SKPath();
        path.MoveTo(p[0]);
        path.LineTo(p[1]);
        path.LineTo(p[2]);
        path.Close();
        return path;
    }
}
