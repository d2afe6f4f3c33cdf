using System.Numerics;
using Graft.AssetGen.Geometry;

namespace Graft.AssetGen.Models;

/// <summary>
/// Models of the framework's toolkit modules: a flat splash decal lying on the ground and a chunk of debris (both
/// white, so that the colour a splash is given or a debris material reads true), the cuttable block, the breakable
/// wall, the ground patch the earthquake lifts, the merging cube and the passer. Surfaces that are cut or broken are
/// made of many small faces: the break service keeps whole triangles, so a piece is only as fine as the mesh.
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

        // A block 1 across standing on y = 0, in four faces a side so that a cut has edges to cross.
        ctx.WriteModel("models/toolkit/block.glb", NodeSpec.Mesh("Block", GridBox(1f, 1f, 1f, 4, 4, 4).Moved(0, 0.5f, 0), Palette.M("Block", Palette.White)), 30, 25);

        // A wall 3 wide, 2 high and 0.3 deep standing on y = 0, faced in 0.25 squares: the break grid's blocks are
        // bigger, so every piece takes several faces.
        ctx.WriteModel("models/toolkit/wall.glb", NodeSpec.Mesh("Wall", GridBox(3f, 2f, 0.3f, 12, 8, 1).Moved(0, 1f, 0), Palette.M("Wall", Palette.White)), 20, 15);

        // A ground patch 10 across on y = 0, 24 quads a side, for the earthquake to lift.
        ctx.WriteModel("models/toolkit/ground_patch.glb", NodeSpec.Mesh("GroundPatch", Grid(10f, 24), Palette.M("Ground", Palette.White)), 20, 35);

        // The merging cube: 0.5 across, its centre on its origin.
        ctx.WriteModel("models/toolkit/cube.glb", NodeSpec.Mesh("Cube", GridBox(0.5f, 0.5f, 0.5f, 1, 1, 1), Palette.M("Cube", Palette.White)), 30, 25);

        // A passer: a body, a head and two feet, about 0.9 high, facing +z; slot 0 the clothes, slot 1 the skin.
        var passer = Shapes.Cylinder(8, 0.16f, 0.2f, 0.12f, 0.62f)
            .Add(Shapes.IcoBall(0.13f, 1, 1).Moved(0, 0.76f, 0))
            .Add(Shapes.Box(0.09f, 0.12f, 0.16f, 1, -0.08f, 0.06f, 0.02f))
            .Add(Shapes.Box(0.09f, 0.12f, 0.16f, 1, 0.08f, 0.06f, 0.02f))
            .Add(Shapes.Box(0.05f, 0.05f, 0.05f, 1, 0, 0.78f, 0.13f));
        ctx.WriteModel("models/toolkit/passer.glb", NodeSpec.Mesh("Passer", passer, Palette.M("Clothes", Palette.White), Palette.M("Skin", Palette.Skin)), 30, 15);
    }

    /// <summary>A box centred on the origin whose sides are split into <paramref name="nx"/> × <paramref name="ny"/> × <paramref name="nz"/> faces.</summary>
    private static Part GridBox(float sx, float sy, float sz, int nx, int ny, int nz)
    {
        var p = new Part();
        var h = new Vector3(sx, sy, sz) / 2;
        // Each side: its outward axis, and the two axes that span it with their face counts.
        void Side(Vector3 normal, Vector3 u, int nu, Vector3 v, int nv)
        {
            var size = new Vector3(sx, sy, sz);
            var du = u * Vector3.Dot(u, size) / nu;
            var dv = v * Vector3.Dot(v, size) / nv;
            var origin = normal * Vector3.Dot(Vector3.Abs(normal), h) - u * Vector3.Dot(u, h) - v * Vector3.Dot(v, h);
            for (var i = 0; i < nu; i++)
                for (var j = 0; j < nv; j++)
                {
                    var a = origin + du * i + dv * j;
                    p.FaceToward(0, normal, a, a + du, a + du + dv, a + dv);
                }
        }
        Side(Vector3.UnitX, Vector3.UnitZ, nz, Vector3.UnitY, ny);
        Side(-Vector3.UnitX, Vector3.UnitZ, nz, Vector3.UnitY, ny);
        Side(Vector3.UnitY, Vector3.UnitX, nx, Vector3.UnitZ, nz);
        Side(-Vector3.UnitY, Vector3.UnitX, nx, Vector3.UnitZ, nz);
        Side(Vector3.UnitZ, Vector3.UnitX, nx, Vector3.UnitY, ny);
        Side(-Vector3.UnitZ, Vector3.UnitX, nx, Vector3.UnitY, ny);
        return p;
    }

    /// <summary>A flat square of side <paramref name="size"/> on y = 0, facing up, in <paramref name="n"/> × <paramref name="n"/> quads.</summary>
    private static Part Grid(float size, int n)
    {
        var p = new Part();
        var d = size / n;
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                var a = new Vector3(-size / 2 + i * d, 0, -size / 2 + j * d);
                p.FaceToward(0, Vector3.UnitY, a, a + new Vector3(d, 0, 0), a + new Vector3(d, 0, d), a + new Vector3(0, 0, d));
            }
        return p;
    }
}
