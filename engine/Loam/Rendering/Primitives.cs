using System.Numerics;

namespace Loam.Rendering;

/// <summary>
/// Small flat-shaded meshes made in code (cubes, quads, planes, low-poly spheres) for tests, benchmarks and
/// stand-in scenery. Faces wind clockwise seen from the front; bounds are computed.
/// </summary>
public static class Primitives
{
    /// <summary>A cube of edge <paramref name="size"/> centred on the origin, one sub-mesh, four vertices per face.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var b = new Builder();
        b.Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        b.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        b.Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        b.Face(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        b.Face(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        b.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z);
        return b.Build(name);
    }

    /// <summary>A quad in the xy plane facing −z (toward a camera that looks along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width * 0.5f, height * 0.5f);
        return b.Build("Quad");
    }

    /// <summary>A flat rectangle in the xz plane facing up.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var b = new Builder();
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, width * 0.5f, depth * 0.5f);
        return b.Build("Plane");
    }

    /// <summary>A faceted sphere of <paramref name="radius"/> with the given rings and segments.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 6, int segments = 10)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var b = new Builder();
        Vector3 P(int ring, int seg)
        {
            var theta = MathF.PI * ring / rings;
            var phi = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius;
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), c = P(r + 1, s), d = P(r + 1, s + 1), e = P(r, s + 1);
                if (r > 0) b.Triangle(a, e, d);
                if (r < rings - 1) b.Triangle(a, d, c);
            }
        return b.Build("Sphere");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        // right is the viewer's right when looking at the face from the front (along −normal).
        public void Face(Vector3 centre, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
        {
            var right = Vector3.Cross(up, -normal) * halfWidth;
            var u = up * halfHeight;
            var i = _v.Count;
            _v.AddRange([centre - right - u, centre - right + u, centre + right + u, centre + right - u]);
            _n.AddRange([normal, normal, normal, normal]);
            _uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            _t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-20f) return;
            n = Vector3.Normalize(n);
            var i = _v.Count;
            _v.AddRange([a, b, c]);
            _n.AddRange([n, n, n]);
            _uv.AddRange([new(0, 0), new(0, 1), new(1, 1)]);
            _t.AddRange([i, i + 1, i + 2]);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), UV = _uv.ToArray() };
            m.SetTriangles(_t.ToArray(), 0);
            m.RecalculateBounds();
            return m;
        }
    }
}
