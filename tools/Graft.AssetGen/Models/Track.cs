/*
 * Builds the models of the track and its scenery and hands them to the GenContext to be written as
 * .glb files. Make drives it all: Road, Ground and Finish return geometry or nodes for it to
 * write, while Scenery writes its own props. Shapes are composed by adding primitives to a Part,
 * which Add changes in place and returns, so calls can be chained or their result dropped. A
 * primitive's slot number picks a material by position in the list given to NodeSpec.Mesh, so
 * slots and lists must change together.
 */
using System.Numerics;
using Graft.AssetGen.Geometry;

namespace Graft.AssetGen.Models;

/// <summary>
/// Road pieces (3.4 wide, top at y = 0, running along +z from z = 0), kerbs, the finish line, the ground and the
/// scenery props that stand beside the corridor.
/// </summary>
internal static class Track
{
    /// <summary>
    /// Runs from the centre line x = 0 to the inner face of a kerb. Road, kerbs, finish strip,
    /// banner and posts are all placed from it, so they widen together.
    /// </summary>
    public const float RoadHalfWidth = 1.7f;

    public static void Make(GenContext ctx)
    {
        ctx.WriteModel("models/track/road_straight.glb", Road(10), 35, 30);
        ctx.WriteModel("models/track/road_short.glb", Road(2), 35, 30);
        ctx.WriteModel("models/track/ground.glb", NodeSpec.Mesh("Ground", Ground(), Palette.M("Ground", Palette.Grass)), 20, 40);
        ctx.WriteModel("models/track/finish_line.glb", Finish(), 25, 20);
        Scenery(ctx);
    }

    private static NodeSpec Road(float length)
    {
        // The box is placed by its centre: 0.3 thick at y = -0.15 puts the top at y = 0, and
        // length / 2 makes the piece begin at z = 0.
        var road = Shapes.Box(2 * RoadHalfWidth, 0.3f, length, 0, 0, -0.15f, length / 2);
        var kerbs = new Part();
        // One kerb block per unit of length, rounded, then stretched to fill the length exactly.
        // Slots alternate 1, 2 from the start, so an even count (10 and 2 here) ends on slot 2 and
        // the pattern carries on into the next piece; an odd count would put two equal colours
        // together.
        var blocks = (int)MathF.Round(length / 1f);
        for (var side = -1; side <= 1; side += 2)
            for (var b = 0; b < blocks; b++)
                kerbs.Add(Shapes.Box(0.2f, 0.16f, length / blocks, 1 + b % 2, side * (RoadHalfWidth + 0.1f), 0.02f, (b + 0.5f) * length / blocks));
        return NodeSpec.Mesh("Road", road.Add(kerbs), Palette.M("Road", Palette.Road), Palette.M("Rail", Palette.Rail), Palette.M("RailWhite", Palette.White));
    }

    private static Part Ground()
    {
        // A large, gently uneven field: slight faceting gives the flat shading something to catch.
        var p = new Part();
        const int n = 8;
        const float size = 40;
        // A corner depends on its indices alone, so triangles that share a corner get the same
        // point and no gap opens between them.
        Vector3 V(int i, int j)
        {
            // The remainder is 0 to 4, so h stays within ±0.08: corner (1, 1) gives 20 % 5 = 0, h
            // = -0.08 and y = -0.39.
            var h = ((i * 7 + j * 13) % 5 - 2) * 0.04f;
            // The rim stays level at y = -0.31, so copies laid edge to edge meet without a step.
            if (i == 0 || j == 0 || i == n || j == n) h = 0;
            return new Vector3(-size / 2 + size * i / n, h - 0.31f, -size / 2 + size * j / n);
        }
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                p.Face(0, V(i, j), V(i, j + 1), V(i + 1, j + 1));
                p.Face(0, V(i, j), V(i + 1, j + 1), V(i + 1, j));
            }
        // Faces were given clockwise from above; make sure they look up.
        for (var t = 0; t < p.Triangles.Count; t += 3)
            if (p.Normals[p.Triangles[t]].Y < 0)
            {
                (p.Triangles[t + 1], p.Triangles[t + 2]) = (p.Triangles[t + 2], p.Triangles[t + 1]);
                // The swap above reverses the winding but keeps the first index, which still
                // locates the normals. This relies on each triangle having three vertices of its
                // own, stored in a row.
                for (var k = 0; k < 3; k++) p.Normals[p.Triangles[t] + k] = -p.Normals[p.Triangles[t] + k];
            }
        return p;
    }

    private static NodeSpec Finish()
    {
        var strip = new Part();
        const int cols = 10, rows = 2;
        // Ten tiles of 0.34 fill the road from x = -1.7 to 1.7, and two rows of 0.4 reach from z =
        // 0 to 0.8.
        var w = 2 * RoadHalfWidth / cols;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
                strip.Add(Shapes.Box(w, 0.02f, 0.4f, (r + c) % 2, -RoadHalfWidth + w * (c + 0.5f), 0.01f, 0.4f * (r + 0.5f)));
        var banner = new Part();
        const int bcols = 12;
        // The extra 0.3 takes the banner to x = ±1.85, just past the inner side of the posts at
        // 1.95 - 0.12 = 1.83, so its ends sink into them.
        var bw = (2 * RoadHalfWidth + 0.3f) / bcols;
        for (var r = 0; r < 2; r++)
            for (var c = 0; c < bcols; c++)
                banner.Add(Shapes.Box(bw, 0.25f, 0.08f, (r + c) % 2, -RoadHalfWidth - 0.15f + bw * (c + 0.5f), 2.65f + 0.25f * r, 0.4f));
        var black = Palette.M("Checker", Palette.Dark);
        var white = Palette.M("White", Palette.White);
        var root = NodeSpec.Mesh("FinishLine", strip.Add(banner), white, black);
        // A child node has its own material list, so the arch's slots start again at 0. The shift
        // of 0.4 brings the posts into the banner's plane, halfway along the strip.
        root.Child(NodeSpec.Mesh("Arch", ArchPosts(), Palette.M("Post", Palette.Rail), Palette.M("Knob", Palette.Game[3])).At(0, 0, 0.4f));
        return root;
    }

    private static Part ArchPosts()
    {
        var p = new Part();
        foreach (var x in (float[])[-RoadHalfWidth - 0.25f, RoadHalfWidth + 0.25f])
        {
            p.Add(Shapes.Cylinder(8, 0.12f, 0.12f, 0, 3.05f, 0).Moved(x, 0, 0));
            // The knob reaches down to 2.97, below the post's top at 3.05, which hides the joint.
            p.Add(Shapes.Sphere(8, 4, 0.18f, 1).Moved(x, 3.15f, 0));
        }
        return p;
    }

    private static void Scenery(GenContext ctx)
    {
        var leaf = Palette.M("Leaf", Palette.Leaf);
        var darkLeaf = Palette.M("DarkLeaf", Palette.DarkLeaf);
        var bark = Palette.M("Bark", Palette.Wood);
        var stone = Palette.M("Stone", Palette.Stone);

        var bush = Shapes.Sphere(8, 4, 0.45f).Scaled(1, 0.8f, 1).Moved(0, 0.3f, 0)
            .Add(Shapes.Sphere(8, 4, 0.32f).Moved(0.42f, 0.22f, 0.1f))
            .Add(Shapes.Sphere(8, 4, 0.3f).Moved(-0.4f, 0.2f, -0.05f));
        ctx.WriteModel("models/scenery/bush.glb", NodeSpec.Mesh("Bush", bush, leaf));

        var rock = Shapes.IcoBall(0.5f, 0, 0).Scaled(1.2f, 0.6f, 0.9f).TurnedY(20).Moved(0, 0.15f, 0)
            .Add(Shapes.IcoBall(0.3f, 0, 0).Scaled(1, 0.7f, 1).Moved(0.55f, 0.08f, 0.2f));
        ctx.WriteModel("models/scenery/rock.glb", NodeSpec.Mesh("Rock", rock, stone));

        var tree = Shapes.Cylinder(6, 0.12f, 0.09f, 0, 0.9f).Add(Shapes.IcoBall(0.6f, 1, 1).Moved(0, 1.35f, 0));
        ctx.WriteModel("models/scenery/tree.glb", NodeSpec.Mesh("SceneryTree", tree, bark, leaf));

        // Each profile starts and ends at radius 0, which closes the cone. The upper cone starts
        // at 0.9, inside the lower one that ends at 1.4, so no gap shows between them.
        var pine = Shapes.Cylinder(6, 0.1f, 0.08f, 0, 0.5f)
            .Add(Loft.Lathe(8, [new(0, 0.3f), new(0.65f, 0.35f), new(0, 1.4f)], 1))
            .Add(Loft.Lathe(8, [new(0, 0.9f), new(0.5f, 0.95f), new(0, 1.9f)], 1));
        ctx.WriteModel("models/scenery/pine.glb", NodeSpec.Mesh("SceneryPine", pine, bark, darkLeaf));

        var flowers = new Part();
        var petals = new[] { 2, 3, 4 };
        var spots = new[] { (0f, 0f), (0.3f, 0.15f), (-0.25f, 0.2f), (0.1f, -0.3f), (-0.3f, -0.2f) };
        // The petal slots cycle 2, 3, 4, 2, 3 over the five spots, giving two red, two yellow and
        // one pink flower.
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, z) = spots[i];
            flowers.Add(Shapes.Cylinder(4, 0.02f, 0.02f, 0, 0.25f, 0).Moved(x, 0, z));
            flowers.Add(Shapes.IcoBall(0.08f, petals[i % 3], 0).Moved(x, 0.28f, z));
        }
        ctx.WriteModel("models/scenery/flowers.glb", NodeSpec.Mesh("Flowers", flowers, darkLeaf, leaf,
            Palette.M("PetalRed", Palette.Game[5]), Palette.M("PetalYellow", Palette.Game[3]), Palette.M("PetalPink", Palette.Pink)));

        var fence = new Part();
        // Posts stand at z = 0, 0.8, 1.6 and 2.4; the rails run from -0.05 to 2.45 and so end just
        // inside the outer posts.
        for (var i = 0; i < 4; i++) fence.Add(Shapes.Box(0.12f, 0.6f, 0.12f, 0, 0, 0.3f, i * 0.8f));
        fence.Add(Shapes.Box(0.06f, 0.1f, 2.5f, 0, 0.05f, 0.42f, 1.2f)).Add(Shapes.Box(0.06f, 0.1f, 2.5f, 0, 0.05f, 0.2f, 1.2f));
        ctx.WriteModel("models/scenery/fence.glb", NodeSpec.Mesh("Fence", fence, Palette.M("Fence", Palette.Cream)), 60, 20);

        // Each arm is an upright cylinder joined to the trunk by a box that runs from the axis to
        // the arm's centre line.
        var cactus = Shapes.Cylinder(8, 0.18f, 0.16f, 0, 1.2f).Add(Shapes.Sphere(8, 3, 0.16f).Moved(0, 1.2f, 0))
            .Add(Shapes.Cylinder(6, 0.1f, 0.1f, 0, 0.4f).Moved(0.3f, 0.5f, 0)).Add(Shapes.Box(0.3f, 0.14f, 0.14f, 0, 0.15f, 0.55f, 0))
            .Add(Shapes.Cylinder(6, 0.09f, 0.09f, 0, 0.3f).Moved(-0.28f, 0.7f, 0)).Add(Shapes.Box(0.28f, 0.12f, 0.12f, 0, -0.14f, 0.75f, 0));
        ctx.WriteModel("models/scenery/cactus.glb", NodeSpec.Mesh("Cactus", cactus, Palette.M("Cactus", new Vector4(0.25f, 0.7f, 0.35f, 1))));

        var palm = new Part();
        // Sections are 0.42 long but rise by 0.4, so they overlap by 0.02, and each starts with
        // the radius the last one ended on. The sideways shift grows as 0.008 * i * i, reaching
        // 0.128 at i = 4, which is why the crown sits at x = 0.13.
        for (var i = 0; i < 5; i++) palm.Add(Shapes.Cylinder(6, 0.12f - i * 0.01f, 0.11f - i * 0.01f, 0, 0.42f).Moved(0.04f * i * i * 0.2f, i * 0.4f, 0));
        // Turn order matters: a frond is laid flat and tilted before it is turned about y, so each
        // tilts along its own length.
        for (var i = 0; i < 6; i++)
            palm.Add(Shapes.Plate([new(0, 0.05f), new(0.5f, 0.1f), new(0.9f, -0.15f), new(0.5f, -0.03f), new(0, -0.05f)], 0.04f, 0.02f, 1)
                .TurnedX(90).TurnedZ(-15).TurnedY(60 * i).Moved(0.13f, 2.05f, 0));
        palm.Add(Shapes.IcoBall(0.09f, 0, 0).Moved(0.2f, 1.95f, 0.08f)).Add(Shapes.IcoBall(0.09f, 0, 0).Moved(0.05f, 1.95f, -0.1f));
        ctx.WriteModel("models/scenery/palm.glb", NodeSpec.Mesh("Palm", palm, bark, leaf));

        // The rings overlap slightly (0.22 inward for the outer, 0.23 outward for the inner), and
        // the disc of radius 0.07 fills the hole of 0.05. Parts are turned upright before they are
        // raised, since a later turn would swing them about the origin.
        var lolly = Shapes.Cylinder(6, 0.05f, 0.05f, 0, 1.2f, 0)
            .Add(Shapes.Torus(14, 6, 0.32f, 0.1f, 1).TurnedX(90).Moved(0, 1.5f, 0))
            .Add(Shapes.Torus(14, 6, 0.14f, 0.09f, 2).TurnedX(90).Moved(0, 1.5f, 0))
            .Add(Shapes.Cylinder(8, 0.07f, 0.07f, -0.08f, 0.08f, 1).TurnedX(90).Moved(0, 1.5f, 0));
        ctx.WriteModel("models/scenery/lollipop.glb", NodeSpec.Mesh("Lollipop", lolly, Palette.M("Stick", Palette.White),
            Palette.M("Candy", Palette.Pink), Palette.M("Candy2", Palette.Game[6])), 20, 10);

        var mushroom = Shapes.Cylinder(8, 0.14f, 0.11f, 0, 0.45f, 0)
            .Add(Loft.Lathe(10, [new(0, 0.38f), new(0.45f, 0.4f), new(0.4f, 0.6f), new(0.2f, 0.74f), new(0, 0.77f)], 1));
        // Spots sink with distance from x = 0 to follow the cap: y is 0.74 at x = 0 and 0.684 at x
        // = 0.2.
        foreach (var (x, z) in new[] { (0.2f, -0.2f), (-0.22f, -0.12f), (0.05f, 0.28f), (0.0f, -0.05f) })
            mushroom.Add(Shapes.IcoBall(0.06f, 0, 0).Scaled(1, 0.5f, 1).Moved(x, 0.6f + 0.14f * (1 - MathF.Abs(x) * 2), z));
        ctx.WriteModel("models/scenery/mushroom.glb", NodeSpec.Mesh("Mushroom", mushroom, Palette.M("Stalk", Palette.Cream), Palette.M("Cap", Palette.Game[5])), 20, 20);

        // The nose is lathed along y, then turned to point toward -z; its base at z = -0.26 lies
        // inside the head of radius 0.28.
        var snowman = Shapes.IcoBall(0.4f).Moved(0, 0.35f, 0).Add(Shapes.IcoBall(0.28f).Moved(0, 0.9f, 0))
            .Add(Loft.Lathe(6, [new(0, 0), new(0.05f, 0), new(0, 0.22f)], 1).TurnedX(-90).Moved(0, 0.92f, -0.26f));
        ctx.WriteModel("models/scenery/snowman.glb", NodeSpec.Mesh("Snowman", snowman, Palette.M("Snow", Palette.Snow), Palette.M("Carrot", Palette.Orange)));
    }
}
