using SkiaSharp;

namespace Graft.Report;

/// <summary>
/// The balance report's chart: for every level a group of bars, one per player skill, as high as that skill's win
/// rate, over a grid of 0 to 100 % with the 50 % line marked, and a legend of the skills. A designer sees at a glance a
/// level that is too hard for its place (short bars between taller neighbours) or one that no skill separates.
/// </summary>
public static class WinRateChart
{
    /// <summary>One bar: the win rate (0 to 1) of <paramref name="Skill"/> at <paramref name="Level"/>.</summary>
    public readonly record struct Bar(int Level, float Skill, float WinRate);

    private static readonly SKColor[] SkillColours =
    [
        new(0xE5, 0x48, 0x4D), new(0xF5, 0x9E, 0x0B), new(0x22, 0xA0, 0x6B), new(0x25, 0x63, 0xEB),
        new(0x8B, 0x5C, 0xF6), new(0x0E, 0xA5, 0xB8), new(0x6B, 0x72, 0x80),
    ];

    /// <summary>Draws the chart of <paramref name="bars"/> as a PNG file at <paramref name="path"/>, its text in the font at <paramref name="fontPath"/>.</summary>
    public static void WritePng(IReadOnlyList<Bar> bars, string path, string? fontPath, string title, int width = 1400, int height = 700)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Draw(surface.Canvas, bars, fontPath, title, width, height);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static void Draw(SKCanvas canvas, IReadOnlyList<Bar> bars, string? fontPath, string title, int width, int height)
    {
        canvas.Clear(SKColors.White);
        using var typeface = fontPath is not null && File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
        using var text = new SKFont(typeface, 18);
        using var big = new SKFont(typeface, 26);
        using var ink = new SKPaint { Color = new SKColor(0x1F, 0x29, 0x37), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xE5, 0xE7, 0xEB), StrokeWidth = 1, IsAntialias = true };
        using var half = new SKPaint { Color = new SKColor(0x9C, 0xA3, 0xAF), StrokeWidth = 2, IsAntialias = true, PathEffect = SKPathEffect.CreateDash([8, 6], 0) };
        using var fill = new SKPaint { IsAntialias = true };

        var levels = bars.Select(b => b.Level).Distinct().Order().ToArray();
        var skills = bars.Select(b => b.Skill).Distinct().Order().ToArray();
        float left = 90, right = width - 30, top = 110, bottom = height - 70;

        canvas.DrawText(title, left, 45, SKTextAlign.Left, big, ink);
        // The legend: one swatch per skill.
        var x = left;
        for (var s = 0; s < skills.Length; s++)
        {
            fill.Color = SkillColours[s % SkillColours.Length];
            canvas.DrawRoundRect(new SKRect(x, 66, x + 22, 88), 4, 4, fill);
            var label = $"skill {skills[s]:0.##}";
            canvas.DrawText(label, x + 30, 84, SKTextAlign.Left, text, ink);
            x += 30 + text.MeasureText(label) + 28;
        }

        for (var p = 0; p <= 100; p += 25)
        {
            var y = bottom - (bottom - top) * p / 100f;
            canvas.DrawLine(left, y, right, y, p == 50 ? half : grid);
            canvas.DrawText($"{p}%", left - 12, y + 6, SKTextAlign.Right, text, ink);
        }
        canvas.DrawText("win rate", 18, top - 14, SKTextAlign.Left, text, ink);

        if (levels.Length == 0) return;
        var groupWidth = (right - left) / levels.Length;
        var barWidth = groupWidth * 0.8f / Math.Max(1, skills.Length);
        for (var l = 0; l < levels.Length; l++)
        {
            var groupLeft = left + l * groupWidth + groupWidth * 0.1f;
            for (var s = 0; s < skills.Length; s++)
            {
                var bar = bars.FirstOrDefault(b => b.Level == levels[l] && b.Skill == skills[s]);
                var h = (bottom - top) * Math.Clamp(bar.WinRate, 0f, 1f);
                fill.Color = SkillColours[s % SkillColours.Length];
                var bx = groupLeft + s * barWidth;
                // A zero win rate still shows as a sliver, so that a missing bar reads as "never won", not "not played".
                canvas.DrawRect(new SKRect(bx + 1, bottom - Math.Max(h, 2f), bx + barWidth - 1, bottom), fill);
            }
            canvas.DrawText($"level {levels[l]}", left + l * groupWidth + groupWidth / 2f, bottom + 30, SKTextAlign.Center, text, ink);
        }
        canvas.DrawLine(left, bottom, right, bottom, ink);
    }
}
