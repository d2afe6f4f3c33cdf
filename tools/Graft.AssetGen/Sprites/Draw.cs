/*
 * Supplies the transparent bitmaps, antialiased paints and basic paths the pictures are built
 * from, and fills and edges a path in one call through Shape. Bitmaps, canvases, paints and paths
 * are returned undisposed, so the caller must release them; Shape disposes its own paints but not
 * the path.
 */
using SkiaSharp;

namespace Graft.AssetGen.Sprites;

/// <summary>Drawing helpers shared by the flat pictures: one outline colour and width rule, rounded joins.</summary>
internal static class Draw
{
    public static readonly SKColor Outline = new(0x3A, 0x2A, 0x3A);

    public static SKBitmap Canvas(int w, int h, out SKCanvas canvas)
    {
        var bmp = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        return bmp;
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Fills a path and outlines it.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor fill, float outline, SKColor? outlineColor = null)
    {
        using (var f = Fill(fill)) c.DrawPath(path, f);
        // The stroke is centred on the path and covers the fill's rim, so a width of 6 adds 3
        // outside the shape. Zero skips it.
        if (outline > 0)
            using (var s = Stroke(outlineColor ?? Outline, outline))
                c.DrawPath(path, s);
    }

    /// <summary>
    /// The casts keep the low byte of each shift: 0xFF8A00 gives red FF, green 8A, blue 00, fully
    /// opaque.
    /// </summary>
    public static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            // Outer and inner corners alternate from straight up, as y grows downwards. With five
            // points the step is 36 degrees, so corner 1 is inner, at -54.
            var a = -MathF.PI / 2 + MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }
}
