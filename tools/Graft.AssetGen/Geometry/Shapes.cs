/*
 * Builds small closed solids as flat-shaded parts, each in a fresh Part with no shared state. A
 * builder works out its corners and adds them face by face with one consistent turning direction,
 * then Part.Outward measures the signed volume and flips the whole part if it came out inside out.
 * That flip is all or nothing, so a single face wound against its neighbours would stay wrong.
 * Sphere reaches the same step through Loft.Lathe, while StarOutline only returns points that can
 * be passed to Plate.
 */
using System.Numerics;

namespace Graft.AssetGen.Geometry;

/// <summary>Closed low-poly primitives, each facing outward.</summary>
internal static class Shapes
{
    /// <summary>
    /// Sizes are full extents about the centre: sy = 0.08 with cy = 0.04 spans y from 0 to 0.08, so
    /// cy = sy / 2 stands the box on the ground.
    /// </summary>
    public static Part Box(float sx, float sy, float sz, int slot = 0, float cx = 0, float cy = 0, float cz = 0)
    {
        var p = new Part();
        float x0 = cx - sx / 2, x1 = cx + sx / 2, y0 = cy - sy / 2, y1 = cy + sy / 2, z0 = cz - sz / 2, z1 = cz + sz / 2;
        Vector3 V(float x, float y, float z) => new(x, y, z);
        p.Face(slot, V(x0, y0, z0), V(x0, y1, z0), V(x1, y1, z0), V(x1, y0, z0)); // front (-z)
        p.Face(slot, V(x1, y0, z1), V(x1, y1, z1), V(x0, y1, z1), V(x0, y0, z1)); // back
        p.Face(slot, V(x0, y0, z1), V(x0, y1, z1), V(x0, y1, z0), V(x0, y0, z0)); // left
        p.Face(slot, V(x1, y0, z0), V(x1, y1, z0), V(x1, y1, z1), V(x1, y0, z1)); // right
        p.Face(slot, V(x0, y1, z0), V(x0, y1, z1), V(x1, y1, z1), V(x1, y1, z0)); // top
        p.Face(slot, V(x0, y0, z1), V(x0, y0, z0), V(x1, y0, z0), V(x1, y0, z1)); // bottom
        return p.Outward();
    }

    /// <summary>A prism of <paramref name="n"/> sides along y from <paramref name="y0"/> to <paramref name="y1"/> with flat caps.</summary>
    public static Part Cylinder(int n, float r0, float r1, float y0, float y1, int slot = 0, float phase = 0)
    {
        var p = new Part();
        var a = Loft.Ring(n, y0, r0, r0, phase);
        var b = Loft.Ring(n, y1, r1, r1, phase);
        for (var j = 0; j < n; j++)
        {
            var k = (j + 1) % n;
            // A zero radius at one end pinches the quad to a triangle and gives a cone, which
            // needs no cap there.
            if (r0 > 0 || r1 > 0) p.Face(slot, a[j], a[k], b[k], b[j]);
        }
        // Reversing the lower ring makes its cap turn consistently with the sides and the other
        // cap. With y0 below y1 they all face inward at this point, and Outward flips them
        // together.
        if (r0 > 0) p.Face(slot, a.Reverse().ToArray());
        if (r1 > 0) p.Face(slot, b);
        return p.Outward();
    }

    /// <summary>A low-poly sphere: <paramref name="n"/> around, <paramref name="m"/> bands from pole to pole.</summary>
    public static Part Sphere(int n, int m, float r, int slot = 0, float phase = 0)
    {
        var profile = new List<Vector2>();
        for (var i = 0; i <= m; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / m;
            profile.Add(new Vector2(r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        // Lathe uses only the height of the two end points, as poles, and makes rings of the rest.
        // So m = 3 gives two rings, at heights -r/2 and r/2, and m must be at least 2 because
        // Loft.Build reads the first ring.
        profile[0] = new Vector2(0, -r);
        profile[^1] = new Vector2(0, r);
        return Loft.Lathe(n, profile, slot, phase);
    }

    /// <summary>An icosahedron subdivided once: an even, faceted ball of 80 faces.</summary>
    public static Part IcoBall(float r, int slot = 0, int subdivisions = 1)
    {
        var t = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var f = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // Each pass splits a triangle into four: 20 faces become 80, then 320.
        for (var s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // Sorting the pair lets the two triangles on an edge, which walk it in opposite
                // directions, find the same midpoint.
                var key = a < b ? (a, b) : (b, a);
                if (mid.TryGetValue(key, out var i)) return i;
                v.Add((v[a] + v[b]) / 2);
                return mid[key] = v.Count - 1;
            }
            var nf = new List<(int, int, int)>();
            foreach (var (a, b, c) in f)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all keeping the parent's winding.
                nf.Add((a, ab, ca)); nf.Add((b, bc, ab)); nf.Add((c, ca, bc)); nf.Add((ab, bc, ca));
            }
            f = nf;
        }
        var p = new Part();
        // Midpoints stay on the flat icosahedron faces through all passes; only here is each point
        // pushed out to radius r.
        foreach (var (a, b, c) in f) p.Face(slot, Vector3.Normalize(v[a]) * r, Vector3.Normalize(v[b]) * r, Vector3.Normalize(v[c]) * r);
        return p.Outward();
    }

    /// <summary>
    /// A flat outline (x, y) extruded along z with chamfered faces: front and back at ±<paramref name="depth"/>/2,
    /// a bevel that pulls the outline in by <paramref name="bevel"/>. The outline must be star-shaped about its centroid.
    /// </summary>
    public static Part Plate(IReadOnlyList<Vector2> outline, float depth, float bevel, int slot = 0, int sideSlot = -1)
    {
        if (sideSlot < 0) sideSlot = slot;
        var c = Vector2.Zero;
        foreach (var q in outline) c += q;
        c /= outline.Count;
        var n = outline.Count;
        // Each point moves straight toward the average of the points, so bevel must stay below the
        // smallest distance from it, and no point may lie on it.
        var inner = outline.Select(q => q - Vector2.Normalize(q - c) * bevel).ToArray();
        var h = depth / 2;
        // The side wall covers the middle 45% of the depth and the bevels take the rest: depth
        // 0.04 puts the faces at ±0.02 and the wall between ±0.009.
        var hb = h * 0.45f;
        Vector3 V(Vector2 q, float z) => new(q.X, q.Y, z);
        var part = new Part();
        var cf = new Vector3(c.X, c.Y, -h);
        var cb = new Vector3(c.X, c.Y, h);
        for (var j = 0; j < n; j++)
        {
            var k = (j + 1) % n;
            // Fanning from the centre lets a concave outline such as a star work. The outline may
            // run either way round, since that reverses all five faces alike.
            part.Face(slot, cf, V(inner[j], -h), V(inner[k], -h));
            part.Face(slot, V(inner[j], -h), V(outline[j], -hb), V(outline[k], -hb), V(inner[k], -h));
            part.Face(sideSlot, V(outline[j], -hb), V(outline[j], hb), V(outline[k], hb), V(outline[k], -hb));
            part.Face(slot, V(outline[j], hb), V(inner[j], h), V(inner[k], h), V(outline[k], hb));
            part.Face(slot, cb, V(inner[k], h), V(inner[j], h));
        }
        return part.Outward();
    }

    /// <summary>A torus lying in the xz plane.</summary>
    public static Part Torus(int n, int m, float major, float minor, int slot = 0)
    {
        var p = new Part();
        Vector3 P(int i, int j)
        {
            var a = 2 * MathF.PI * i / n;
            var b = 2 * MathF.PI * j / m;
            var r = major + minor * MathF.Cos(b);
            return new Vector3(r * MathF.Cos(a), minor * MathF.Sin(b), r * MathF.Sin(a));
        }
        // Indices n and m land on a full turn, so the last segments meet the first without
        // wrapping.
        for (var i = 0; i < n; i++)
            for (var j = 0; j < m; j++)
                p.Face(slot, P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1));
        return p.Outward();
    }

    /// <summary>A star outline with <paramref name="points"/> tips.</summary>
    public static List<Vector2> StarOutline(int points, float outer, float inner, float cy = 0)
    {
        var list = new List<Vector2>();
        for (var i = 0; i < points * 2; i++)
        {
            // Starts at the top and alternates tip and notch: 5 points step by 36 degrees, with
            // tips at 90 and 162 and a notch at 126.
            var a = MathF.PI / 2 + MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            list.Add(new Vector2(r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return list;
    }
}
