using System.Numerics;

namespace Loam.UI;

/// <summary>
/// The shapes an <see cref="Image"/> is drawn as, worked out here so that every backend draws the same thing.
/// Fill shapes are given in normalised coordinates of the image rectangle (0, 0 bottom left; 1, 1 top right), which
/// are also the sprite's texture coordinates.
/// </summary>
public static class ImageGeometry
{
    /// <summary>Points a radial fill can need: the centre, the start, four corners and the end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>The largest rectangle with width/height <paramref name="aspect"/> centred in <paramref name="rect"/>.</summary>
    public static Rect FitAspect(Rect rect, float aspect)
    {
        if (aspect <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    /// <summary>The visible part of a horizontal or vertical fill, normalised.</summary>
    public static Rect LinearFill(FillMethod method, float amount, int origin)
    {
        var a = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Vertical) return origin == 1 ? new Rect(0, 1 - a, 1, a) : new Rect(0, 0, 1, a);
        return origin == 1 ? new Rect(1 - a, 0, a, 1) : new Rect(0, 0, a, 1);
    }

    /// <summary>
    /// The visible part of a radial fill as a fan: <paramref name="points"/>[0] is the centre, the rest run along the
    /// border from the start direction (origin 0 bottom, 1 right, 2 top, 3 left) through the corners passed, in the
    /// sweep's direction, to the end of the sweep. Triangles (0, i, i + 1) cover the fill. Returns the number of
    /// points written: 0 for an empty fill, at most <see cref="MaxRadialPoints"/>. The angle is measured in the
    /// normalised square, so a quarter fill always covers a quarter of the rectangle.
    /// </summary>
    public static int RadialFill(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        var a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0f) return 0;
        var start = (origin & 3) switch
        {
            0 => 270f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var sign = clockwise ? -1f : 1f;
        var sweep = a * 360f;
        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = BorderPoint(start);
        // Corners of the square lie at 45, 135, 225 and 315 degrees; take those inside the sweep in sweep order.
        Span<float> passed = stackalloc float[4];
        var count = 0;
        for (var k = 0; k < 4; k++)
        {
            var corner = 45f + 90f * k;
            var along = Mod360((corner - start) * sign);
            if (along > 0f && along < sweep) passed[count++] = along;
        }
        for (var i = 1; i < count; i++)
        {
            var v = passed[i];
            var j = i - 1;
            while (j >= 0 && passed[j] > v) { passed[j + 1] = passed[j]; j--; }
            passed[j + 1] = v;
        }
        for (var i = 0; i < count; i++) points[n++] = BorderPoint(start + sign * passed[i]);
        points[n++] = BorderPoint(start + sign * sweep);
        return n;
    }

    /// <summary>
    /// Cuts <paramref name="rect"/> into the nine parts of a sliced image. <paramref name="borders"/> are in the
    /// rectangle's units (left, bottom, right, top) and shrink together when the rectangle is too small for them;
    /// <paramref name="uvBorders"/> are the same borders as shares of the sprite (0 to 1). Parts are written row by
    /// row from the bottom left; empty parts have zero size.
    /// </summary>
    public static void Slice(Rect rect, Vector4 borders, Vector4 uvBorders, Span<Rect> parts, Span<Rect> uvs)
    {
        var bx = borders.X + borders.Z;
        var by = borders.Y + borders.W;
        var kx = bx > rect.Width && bx > 0 ? rect.Width / bx : 1f;
        var ky = by > rect.Height && by > 0 ? rect.Height / by : 1f;
        Span<float> xs = [rect.X, rect.X + borders.X * kx, rect.X + rect.Width - borders.Z * kx, rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + borders.Y * ky, rect.Y + rect.Height - borders.W * ky, rect.Y + rect.Height];
        Span<float> us = [0f, uvBorders.X, 1f - uvBorders.Z, 1f];
        Span<float> vs = [0f, uvBorders.Y, 1f - uvBorders.W, 1f];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var i = row * 3 + col;
            parts[i] = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            uvs[i] = new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
        }
    }

    private static float Mod360(float deg)
    {
        var r = deg % 360f;
        return r < 0 ? r + 360f : r;
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> meets the unit square's border.</summary>
    private static Vector2 BorderPoint(float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + d * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }
}
