using System.Numerics;
using Graft.AssetGen.Geometry;
using Graft.AssetGen.Render;
using SkiaSharp;

namespace Graft.AssetGen.Models;

/// <summary>
/// The sapling and the target trees. Each tree is written as its full model (the tree the player grows or is asked
/// for, with a "TargetTop" marker node where the panel shows the topper picture), its gate model (the right half)
/// and its flat picture (a white, softly shaded silhouette that the game tints).
/// </summary>
internal static class Trees
{
    private static Vector2 P(float r, float y) => new(r, y);

    /// <summary>Points of an ellipse arc from the foot side to the top, as meridian points (radius, height).</summary>
    private static IEnumerable<Vector2> Arc(float cy, float rx, float ry, float fromDeg, float toDeg, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            yield return new Vector2(rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
    }

    private static Vector2[] Depth(Vector2[] side, float k) => side.Select(p => new Vector2(p.X * k, p.Y)).ToArray();

    public static readonly TreeShape[] All = MakeAll();

    private static TreeShape[] MakeAll()
    {
        var round = new[] { P(0.07f, 0.05f) }.Concat(Arc(0.56f, 0.42f, 0.42f, -70, 75, 6)).ToArray();
        var sapling = new[] { P(0.08f, 0.06f), P(0.2f, 0.2f), P(0.28f, 0.4f), P(0.28f, 0.58f), P(0.22f, 0.76f), P(0.12f, 0.91f) };
        var pine = new[]
        {
            P(0.10f, 0.04f), P(0.46f, 0.10f), P(0.20f, 0.34f), P(0.38f, 0.34f), P(0.14f, 0.60f), P(0.28f, 0.60f), P(0.05f, 0.90f),
        };
        var column = new[] { P(0.09f, 0.04f), P(0.19f, 0.16f), P(0.23f, 0.36f), P(0.23f, 0.58f), P(0.19f, 0.78f), P(0.11f, 0.92f) };
        var heartSide = new[]
        {
            P(0.14f, 0.10f), P(0.30f, 0.28f), P(0.42f, 0.48f), P(0.46f, 0.66f), P(0.42f, 0.82f), P(0.30f, 0.93f), P(0.16f, 0.93f), P(0.06f, 0.86f),
        };
        var heartFront = new[]
        {
            P(0.08f, 0.10f), P(0.14f, 0.28f), P(0.19f, 0.46f), P(0.2f, 0.6f), P(0.18f, 0.70f), P(0.14f, 0.76f), P(0.09f, 0.79f), P(0.04f, 0.81f),
        };
        var cloud = new[]
        {
            P(0.12f, 0.04f), P(0.27f, 0.18f), P(0.28f, 0.36f), P(0.15f, 0.52f),
        };
        var lopRight = new[] { P(0.08f, 0.04f), P(0.24f, 0.16f), P(0.44f, 0.34f), P(0.54f, 0.54f), P(0.52f, 0.72f), P(0.42f, 0.87f), P(0.26f, 0.97f) };
        var lopLeft = new[] { P(0.07f, 0.04f), P(0.13f, 0.16f), P(0.17f, 0.34f), P(0.19f, 0.54f), P(0.16f, 0.72f), P(0.1f, 0.85f), P(0.03f, 0.93f) };
        var lopFront = new[] { P(0.07f, 0.04f), P(0.17f, 0.16f), P(0.26f, 0.34f), P(0.30f, 0.54f), P(0.28f, 0.72f), P(0.2f, 0.86f), P(0.08f, 0.95f) };
        var umbrella = new[]
        {
            P(0.08f, 0.04f), P(0.07f, 0.22f), P(0.08f, 0.44f), P(0.16f, 0.56f), P(0.46f, 0.62f), P(0.50f, 0.72f), P(0.40f, 0.84f), P(0.20f, 0.93f),
        };

        return
        [
            new TreeShape { Name = "sapling", Label = "Sapling", Segments = 8, Right = sapling, Front = Depth(sapling, 0.9f), Top = P(0, 1.0f) },
            new TreeShape { Name = "round", Label = "Round", Right = round, Front = Depth(round, 0.9f), Top = P(0, 0.98f) },
            new TreeShape { Name = "pine", Label = "Pine", Segments = 8, Right = pine, Front = pine, Top = P(0, 1.0f) },
            new TreeShape { Name = "column", Label = "Column", Segments = 8, Right = column, Front = column, Top = P(0, 1.0f) },
            new TreeShape { Name = "heart", Label = "Heart", Right = heartSide, Front = heartFront, Top = P(0, 0.82f) },
            new TreeShape
            {
                Name = "cloud", Label = "Cloud", Segments = 8, Right = cloud, Front = Depth(cloud, 0.85f), Top = P(0, 0.62f),
                Extra = [Puff(0, 0.7f, 0.27f), Puff(-0.3f, 0.4f, 0.2f), Puff(0.31f, 0.45f, 0.21f)],
            },
            new TreeShape { Name = "lopsided", Label = "Lopsided", Right = lopRight, LeftOutline = lopLeft, Front = lopFront, Top = P(0.2f, 1.0f) },
            new TreeShape { Name = "umbrella", Label = "Umbrella", Right = umbrella, Front = Depth(umbrella, 0.85f), Top = P(0, 0.96f) },
        ];
    }

    /// <summary>A round puff of a composite crown: a low sphere around (x, y).</summary>
    private static TreeShape Puff(float x, float y, float r)
    {
        var side = Arc(r, r, r, -50, 50, 2).ToArray();
        return new TreeShape { Name = "puff", Label = "Puff", Segments = 8, Right = side, Front = Depth(side, 0.9f), Offset = P(x, y - r), Top = P(0, 2 * r) };
    }

    public static readonly MaterialSpec TreeMaterial = Palette.M("Tree", Palette.Game[0]);

    public static void Make(GenContext ctx)
    {
        foreach (var t in All)
        {
            var full = t.Full();
            var top = full.Bounds().Max.Y;
            var root = new NodeSpec("Tree");
            root.Geometry = full;
            root.MeshName = "meshTree";
            root.Materials = [TreeMaterial];
            root.TreeUv = true;
            root.Child(new NodeSpec("TargetTop").At(0, top + 0.1f, 0));
            var model = ctx.WriteModel($"models/trees/{t.Name}.glb", root);

            var gate = NodeSpec.Mesh("meshGate", t.RightHalf(), TreeMaterial);
            ctx.WriteModel($"models/trees/{t.Name}_gate.glb", gate, 90, 10);

            using var sprite = Silhouette(SoftRenderer.Collect(model), 256);
            ctx.WritePng($"sprites/trees/{t.Name}.png", sprite);
        }
        var stem = NodeSpec.Mesh("Stem", Shapes.Cylinder(8, 0.075f, 0.055f, 0f, 0.32f, 0, MathF.PI / 8), Palette.M("Bark", Palette.Wood));
        ctx.WriteModel("models/trees/stem.glb", stem);
    }

    /// <summary>
    /// The flat picture: front view, every tree on the same scale (model x from -0.55 to 0.55, y from -0.05 to
    /// 1.05), white faces with grey shading and a soft grey outline, so that a tint gives the tree its colour.
    /// </summary>
    public static SKBitmap Silhouette(List<Tri> tris, int size)
    {
        var bmp = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var window = (new Vector2(-0.55f, -0.05f), new Vector2(0.55f, 1.05f));
        SoftRenderer.Draw(canvas, tris, new SKRect(0, 0, size, size), 0, 0, window,
            (_, light) => Grey(0.78f + 0.22f * light), outline: size / 64f, outlineColor: Grey(0.55f));
        return bmp;
    }

    public static SKColor Grey(float v)
    {
        var b = SoftRenderer.B(v);
        return new SKColor(b, b, b, 255);
    }
}
