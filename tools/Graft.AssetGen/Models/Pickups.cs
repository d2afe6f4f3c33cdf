using System.Numerics;
using Graft.AssetGen.Geometry;
using Graft.AssetGen.Render;
using SkiaSharp;

namespace Graft.AssetGen.Models;

/// <summary>
/// Toppers (one white material each: the level gives them their colour), their pictures, the ball, the water drop
/// and the toxic patch.
/// </summary>
internal static class Pickups
{
    private static readonly MaterialSpec TopperWhite = Palette.M("Topper", Palette.White);

    public static readonly string[] ToppersNames = ["star", "crown", "flower", "apple", "gem", "hat"];

    public static void Make(GenContext ctx)
    {
        foreach (var name in ToppersNames)
        {
            var part = Topper(name);
            part = part.Moved(0, -part.Bounds().Min.Y, 0); // the foot sits on the crown's top point
            var model = ctx.WriteModel($"models/toppers/{name}.glb", NodeSpec.Mesh(name, part, TopperWhite));
            using var pic = Picture(SoftRenderer.Collect(model), 128, name is "star" or "flower" ? 0 : 25, name is "star" or "flower" ? 0 : 15);
            ctx.WritePng($"sprites/toppers/{name}.png", pic);
        }

        // The ball is shaded round (normals from its centre) and finer than the faceted props, so it reads as a sphere.
        // Balls come by the hundred and most are far off: coarser copies of the same ball stand in where they are so
        // small that their outline moves by under half a pixel (about 0.022 and 0.075 of the ball's width).
        var ball = NodeSpec.Mesh("Ball", Shapes.IcoBall(0.5f, 0, 2).SmoothAbout(Vector3.Zero), Palette.M("Ball", Palette.White));
        ball.Lods.Add((Shapes.IcoBall(0.5f, 0, 1).SmoothAbout(Vector3.Zero), 24));
        ball.Lods.Add((Shapes.IcoBall(0.5f, 0, 0).SmoothAbout(Vector3.Zero), 8));
        ctx.WriteModel("models/pickups/ball.glb", ball);

        var drop = Loft.Lathe(10, [new(0, 0), new(0.1f, 0.02f), new(0.16f, 0.08f), new(0.18f, 0.16f), new(0.15f, 0.25f), new(0.09f, 0.34f), new(0.04f, 0.41f), new(0, 0.46f)]);
        var shine = Shapes.Sphere(6, 3, 1f, 1).Scaled(0.03f, 0.05f, 0.012f).Moved(-0.075f, 0.19f, -0.155f);
        ctx.WriteModel("models/pickups/drop.glb",
            NodeSpec.Mesh("Drop", drop.Add(shine), Palette.M("Water", Palette.Water), Palette.M("Shine", Palette.WaterLight)), 20, 15);

        var blob = new List<Vector2>();
        for (var i = 0; i < 14; i++)
        {
            var a = 2 * MathF.PI * i / 14;
            var r = 1f + 0.18f * MathF.Sin(3 * a) + 0.08f * MathF.Cos(5 * a);
            blob.Add(new Vector2(0.6f * r * MathF.Cos(a), 0.45f * r * MathF.Sin(a)));
        }
        var puddle = Shapes.Plate(blob, 0.05f, 0.06f).TurnedX(90).Moved(0, 0.025f, 0);
        var bubbles = new Part();
        foreach (var (x, z, r) in new[] { (-0.22f, 0.08f, 0.09f), (0.18f, -0.1f, 0.07f), (0.3f, 0.15f, 0.05f), (-0.05f, -0.2f, 0.05f) })
            bubbles.Add(Shapes.Sphere(8, 4, r, 1).Moved(x, 0.05f + r * 0.5f, z));
        ctx.WriteModel("models/hazards/toxic.glb",
            NodeSpec.Mesh("Toxic", puddle.Add(bubbles), Palette.M("Toxic", Palette.Toxic), Palette.M("Bubble", Palette.ToxicBubble)), 0, 50);
    }

    /// <summary>A topper model: foot at y = 0, centred on the y axis, about 0.3 tall.</summary>
    public static Part Topper(string name)
    {
        switch (name)
        {
            case "star":
                return Shapes.Plate(Shapes.StarOutline(5, 0.17f, 0.075f, 0.16f), 0.09f, 0.035f).Moved(0, 0.01f, 0);
            case "crown":
            {
                var p = Shapes.Cylinder(10, 0.14f, 0.15f, 0, 0.09f);
                for (var i = 0; i < 5; i++)
                {
                    var a = 2 * MathF.PI * i / 5 + MathF.PI / 2;
                    var spike = Loft.Lathe(4, [new(0, 0), new(0.05f, 0.0f), new(0, 0.14f)]).Moved(0.12f * MathF.Cos(a), 0.07f, 0.12f * MathF.Sin(a));
                    p.Add(spike);
                    p.Add(Shapes.IcoBall(0.025f, 0, 0).Moved(0.12f * MathF.Cos(a), 0.22f, 0.12f * MathF.Sin(a)));
                }
                return p;
            }
            case "flower":
            {
                var p = Shapes.Cylinder(6, 0.02f, 0.02f, 0, 0.14f);
                p.Add(Shapes.Sphere(8, 4, 0.055f).Scaled(1, 1, 0.7f).Moved(0, 0.2f, 0));
                for (var i = 0; i < 6; i++)
                {
                    var a = 360f / 6 * i;
                    p.Add(Shapes.Sphere(6, 3, 1f).Scaled(0.05f, 0.08f, 0.025f).Moved(0, 0.1f, 0.01f).TurnedZ(a).Moved(0, 0.2f, 0));
                }
                return p;
            }
            case "apple":
            {
                var p = Loft.Lathe(10, [new(0, 0.02f), new(0.08f, 0), new(0.14f, 0.05f), new(0.16f, 0.13f), new(0.13f, 0.22f), new(0.06f, 0.25f), new(0, 0.22f)]);
                p.Add(Shapes.Cylinder(5, 0.015f, 0.012f, 0.2f, 0.32f));
                p.Add(Shapes.Plate([new(0, 0), new(0.05f, 0.03f), new(0.1f, 0.0f), new(0.05f, -0.025f)], 0.015f, 0.008f).TurnedZ(20).Moved(0.015f, 0.29f, 0));
                return p;
            }
            case "gem":
                return Loft.Lathe(8, [new(0, 0), new(0.16f, 0.17f), new(0.11f, 0.26f), new(0, 0.27f)], phase: MathF.PI / 8);
            case "hat":
            {
                var p = Loft.Lathe(10, [new(0, 0), new(0.14f, 0), new(0.13f, 0.04f), new(0, 0.3f)]);
                p.Add(Shapes.IcoBall(0.04f).Moved(0, 0.31f, 0));
                return p;
            }
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>A white picture of a model, shaded, with a soft outline: the game tints it with the topper's colour.</summary>
    public static SKBitmap Picture(List<Tri> tris, int size, float yaw, float pitch)
    {
        var bmp = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var window = SoftRenderer.Extent(tris, yaw, pitch, 0.25f);
        SoftRenderer.Draw(canvas, tris, new SKRect(0, 0, size, size), yaw, pitch, window,
            (_, light) => Trees.Grey(0.74f + 0.26f * light), outline: size / 40f, outlineColor: Trees.Grey(0.5f));
        return bmp;
    }
}
