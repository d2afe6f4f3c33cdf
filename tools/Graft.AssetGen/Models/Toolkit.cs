using System.Numerics;
using Graft.AssetGen.Geometry;

namespace Graft.AssetGen.Models;

/// <summary>
/// Models of the framework's pooled toolkit effects: a flat splash decal lying on the ground and a chunk of debris.
/// Both are white, so that the colour a splash is given (or a debris material) reads true.
/// </summary>
internal static class Toolkit
{
    public static void Make(GenContext ctx)
    {
        var white = Palette.M("Splash", Palette.White);

        // A blot about 1 across: a wobbly outline with drops flung around it, a hair above y = 0 so it sits on a floor.
        var outline = new List<Vector2>();
        const int n = 18;
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            var r = 0.38f + 0.09f * MathF.Sin(3 * a + 0.4f) + 0.05f * MathF.Sin(7 * a);
            outline.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        var splash = Shapes.Plate(outline, 0.02f, 0.01f).TurnedX(90).Moved(0, 0.012f, 0);
        foreach (var (x, z, r) in new[] { (0.55f, 0.1f, 0.06f), (-0.5f, 0.28f, 0.05f), (0.12f, -0.56f, 0.07f), (-0.3f, -0.45f, 0.04f) })
            splash.Add(Shapes.Cylinder(8, r, r, 0.002f, 0.016f).Moved(x, 0, z));
        ctx.WriteModel("models/toolkit/splash.glb", NodeSpec.Mesh("Splash", splash, white), 20, 70);

        var debris = Shapes.IcoBall(0.12f, 0, 0).Scaled(1.3f, 0.8f, 1f).TurnedY(25);
        ctx.WriteModel("models/toolkit/debris.glb", NodeSpec.Mesh("Debris", debris, Palette.M("Debris", Palette.White)), 30, 30);
    }
}
