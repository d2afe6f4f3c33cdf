using System.Numerics;
using Loam.Rendering;

namespace Loam.UI;

/// <summary>
/// White shapes made in code for panels and badges, tinted by the image colour: a rounded rectangle to draw
/// sliced (any size, corners keep their radius) and a circle. Made once per size and shared.
/// </summary>
public static class UiSprites
{
    private static readonly Dictionary<(string, int), Sprite> Cache = new();

    /// <summary>A rounded rectangle with corners of <paramref name="radius"/> pixels, sliced at the corners.</summary>
    public static Sprite RoundedRectangle(int radius = 32)
    {
        radius = Math.Clamp(radius, 1, 512);
        lock (Cache)
        {
            if (Cache.TryGetValue(("rounded", radius), out var s)) return s;
            var size = radius * 2 + 4;
            var tex = new Texture2D(size, size) { Path = $"ui/rounded-{radius}" };
            var r = (float)radius;
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance outside the inner rectangle that the corners are drawn around.
                var px = x + 0.5f;
                var py = y + 0.5f;
                var dx = MathF.Max(MathF.Max(r - px, px - (size - r)), 0);
                var dy = MathF.Max(MathF.Max(r - py, py - (size - r)), 0);
                var d = MathF.Sqrt(dx * dx + dy * dy);
                tex.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(r - d + 0.5f, 0f, 1f)));
            }
            s = new Sprite(tex, $"Rounded{radius}") { Border = new Vector4(radius + 1) };
            Cache[("rounded", radius)] = s;
            return s;
        }
    }

    /// <summary>A filled circle <paramref name="diameter"/> pixels wide.</summary>
    public static Sprite Circle(int diameter = 128)
    {
        diameter = Math.Clamp(diameter, 2, 2048);
        lock (Cache)
        {
            if (Cache.TryGetValue(("circle", diameter), out var s)) return s;
            var tex = new Texture2D(diameter, diameter) { Path = $"ui/circle-{diameter}" };
            var c = diameter * 0.5f;
            for (var y = 0; y < diameter; y++)
            for (var x = 0; x < diameter; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c));
                tex.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(c - d + 0.5f, 0f, 1f)));
            }
            s = new Sprite(tex, $"Circle{diameter}");
            Cache[("circle", diameter)] = s;
            return s;
        }
    }

    /// <summary>A ring <paramref name="diameter"/> pixels wide whose band is <paramref name="thickness"/> pixels (for radial fills).</summary>
    public static Sprite Ring(int diameter = 128, int thickness = 16)
    {
        diameter = Math.Clamp(diameter, 2, 2048);
        thickness = Math.Clamp(thickness, 1, diameter / 2);
        var key = diameter * 4096 + thickness;
        lock (Cache)
        {
            if (Cache.TryGetValue(("ring", key), out var s)) return s;
            var tex = new Texture2D(diameter, diameter) { Path = $"ui/ring-{diameter}-{thickness}" };
            var c = diameter * 0.5f;
            for (var y = 0; y < diameter; y++)
            for (var x = 0; x < diameter; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c));
                var outer = Math.Clamp(c - d + 0.5f, 0f, 1f);
                var inner = Math.Clamp(d - (c - thickness) + 0.5f, 0f, 1f);
                tex.SetPixel(x, y, new Color(1, 1, 1, outer * inner));
            }
            s = new Sprite(tex, $"Ring{diameter}");
            Cache[("ring", key)] = s;
            return s;
        }
    }
}
