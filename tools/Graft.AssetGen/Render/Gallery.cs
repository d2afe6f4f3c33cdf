/*
 * Tiles existing PNG files into numbered contact sheets. Write gathers and sorts two sets of
 * files, and Sheet splits each into pages, drawing every picture under its file name.
 */
using SkiaSharp;

namespace Graft.AssetGen.Render;

/// <summary>Contact sheets of the previews and of the pictures, to look at the whole set at once.</summary>
internal static class Gallery
{
    public static void Write(string previews, string assets)
    {
        // The pattern skips the sheets themselves, whose names begin with an underscore, so a
        // rerun does not tile its own output.
        var models = Directory.GetFiles(previews, "models_*.png").Order().ToList();
        Sheet(models, Path.Combine(previews, "_models"), 512, 256, 3, 18);
        var sprites = Directory.GetFiles(Path.Combine(assets, "sprites"), "*.png", SearchOption.AllDirectories).Order().ToList();
        Sheet(sprites, Path.Combine(previews, "_sprites"), 160, 160, 8, 48);
    }

    private static void Sheet(List<string> files, string prefix, int w, int h, int columns, int perPage)
    {
        // An empty list writes no page.
        for (int page = 0, start = 0; start < files.Count; page++, start += perPage)
        {
            var chunk = files.Skip(start).Take(perPage).ToList();
            // Rounds up, so a part-filled last row still gets room: 4 files in 3 columns give (4 +
            // 2) / 3 = 2 rows.
            var rows = (chunk.Count + columns - 1) / columns;
            using var bmp = new SKBitmap(columns * w, rows * (h + 16));
            using var canvas = new SKCanvas(bmp);
            canvas.Clear(new SKColor(0x70, 0x80, 0x90));
            using var font = new SKFont(SKTypeface.Default, 12);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (var i = 0; i < chunk.Count; i++)
            {
                using var img = SKBitmap.Decode(chunk[i]);
                var x = i % columns * w;
                var y = i / columns * (h + 16);
                // The smaller ratio fits the whole picture without distortion; a 256 × 256 sprite
                // in a 160 cell is scaled by 0.625. The 16 pixels added to each row hold the
                // caption.
                var scale = Math.Min((float)w / img.Width, (float)h / img.Height);
                canvas.DrawBitmap(img, new SKRect(x, y + 16, x + img.Width * scale, y + 16 + img.Height * scale));
                canvas.DrawText(Path.GetFileName(chunk[i]), x + 4, y + 12, font, paint);
            }
            using var image = SKImage.FromBitmap(bmp);
            using var data = image.Encode(SKEncodedImageFormat.Png, 90);
            using var f = File.Create($"{prefix}_{page}.png");
            data.SaveTo(f);
        }
    }
}
