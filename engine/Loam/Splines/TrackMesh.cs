using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Splines;

/// <summary>
/// Lays a road of <see cref="Width"/> along a <see cref="SplinePath"/>, with a low rail on each side, as a
/// <see cref="Rendering.Mesh"/> on this object's <see cref="MeshFilter"/> (made, with a
/// <see cref="MeshRenderer"/>, when missing). The mesh is in this object's local space and is built on the
/// first frame, or by <see cref="Build"/>.
/// <para>Layout: the path is cut into <see cref="RingCount"/> rings evenly spaced by distance (about
/// <see cref="Spacing"/> apart, first and last at the ends). Road: vertex 2i is ring i's left edge, 2i + 1 its
/// right edge, UV u 0 (left) to 1 (right) and v = distance / <see cref="UvLength"/>; sub-mesh 0. Rails
/// (sub-mesh 1, when <see cref="Rails"/>): after the road, the left rail then the right rail, six vertices per
/// ring each: inner bottom, inner top, top inner, top outer, outer top, outer bottom (a separate pair per
/// face, so faces stay flat-shaded).</para>
/// </summary>
public sealed class TrackMesh : Component, IStart
{
    /// <summary>The path; null takes the one on this object.</summary>
    public SplinePath? Path;

    /// <summary>Road width between the rails' inner faces.</summary>
    public float Width = 3f;

    /// <summary>Aimed-for distance between rings.</summary>
    public float Spacing = 0.5f;

    /// <summary>Road length over which the texture repeats once.</summary>
    public float UvLength = 4f;

    /// <summary>Lay side rails.</summary>
    public bool Rails = true;

    /// <summary>Rail width across the road.</summary>
    public float RailWidth = 0.2f;

    /// <summary>Rail height above the road.</summary>
    public float RailHeight = 0.3f;

    /// <summary>Road colour, used for the material made when the renderer has none.</summary>
    public Color RoadColor = new(0.93f, 0.9f, 0.84f);

    /// <summary>Rail colour, used for the material made when the renderer has none.</summary>
    public Color RailColor = new(0.55f, 0.6f, 0.7f);

    /// <summary>
    /// Paint the road of the material made when the renderer has none with <see cref="MarkingsTexture"/>: a
    /// dashed centre line and darker shoulders along the rails, tinted by <see cref="RoadColor"/>, so that a plain
    /// road still shows which way it runs and how fast it passes.
    /// </summary>
    public bool Markings = true;

    /// <summary>
    /// The road markings, one texture for every track: grey levels that the road colour multiplies, u across the
    /// road (0 left, 1 right), v along it over one <see cref="UvLength"/>: a centre dash over the first half and
    /// shoulders at both edges.
    /// </summary>
    public static Texture2D MarkingsTexture => s_markings ??= MakeMarkings();

    private static Texture2D? s_markings;

    /// <summary>The mesh last built, or null.</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>The number of rings of the last build.</summary>
    public int RingCount { get; private set; }

    /// <inheritdoc/>
    public void Start()
    {
        if (Mesh is null) Build();
    }

    /// <summary>Builds (or rebuilds) the mesh from the path and puts it on the mesh filter.</summary>
    public Mesh Build()
    {
        var path = Path ?? GetComponent<SplinePath>()
            ?? throw new InvalidOperationException($"Track mesh on '{SceneObject.Path}' has no path.");
        if (Width <= 0f) throw new InvalidOperationException($"Track mesh on '{SceneObject.Path}': width must be above 0 (is {Width}).");
        var length = path.Length;
        var rings = Math.Max(2, (int)MathF.Ceiling(length / MathF.Max(Spacing, 1e-3f)) + 1);
        RingCount = rings;
        var railVerts = Rails ? 12 : 0;
        var vertices = new Vector3[rings * (2 + railVerts)];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var road = new int[(rings - 1) * 6];
        var rails = new int[Rails ? (rings - 1) * 6 * 6 : 0];
        var toLocal = Transform.WorldToLocalMatrix;
        var rotation = Quaternion.Inverse(Transform.Rotation);
        var half = Width * 0.5f;
        var railBase = rings * 2;

        for (var i = 0; i < rings; i++)
        {
            var d = length * i / (rings - 1);
            var s = path.Sample(d);
            var v = d / MathF.Max(UvLength, 1e-6f);
            var up = Vector3.Normalize(Vector3.Transform(s.Up, rotation));
            var right = Vector3.Normalize(Vector3.Transform(s.Right, rotation));
            Vector3 At(float x, float y) => Vector3.Transform(s.Offset(x, y), toLocal);

            vertices[2 * i] = At(-half, 0f);
            vertices[2 * i + 1] = At(half, 0f);
            normals[2 * i] = normals[2 * i + 1] = up;
            uv[2 * i] = new Vector2(0f, v);
            uv[2 * i + 1] = new Vector2(1f, v);

            if (!Rails) continue;
            for (var side = 0; side < 2; side++)
            {
                var sign = side == 0 ? -1f : 1f;
                var inner = sign * half;
                var outer = sign * (half + RailWidth);
                var b = railBase + (side * rings + i) * 6;
                vertices[b] = At(inner, 0f);
                vertices[b + 1] = At(inner, RailHeight);
                vertices[b + 2] = At(inner, RailHeight);
                vertices[b + 3] = At(outer, RailHeight);
                vertices[b + 4] = At(outer, RailHeight);
                vertices[b + 5] = At(outer, 0f);
                var toRoad = -sign * right;
                normals[b] = normals[b + 1] = toRoad;
                normals[b + 2] = normals[b + 3] = up;
                normals[b + 4] = normals[b + 5] = -toRoad;
                uv[b] = new Vector2(0f, v);
                uv[b + 1] = new Vector2(1f, v);
                uv[b + 2] = new Vector2(0f, v);
                uv[b + 3] = new Vector2(1f, v);
                uv[b + 4] = new Vector2(1f, v);
                uv[b + 5] = new Vector2(0f, v);
            }
        }

        var t = 0;
        for (var i = 0; i + 1 < rings; i++)
            t = Quad(road, t, 2 * i + 1, 2 * i, 2 * i + 3, 2 * i + 2); // right to left: faces up
        if (Rails)
        {
            var r = 0;
            for (var side = 0; side < 2; side++)
                for (var i = 0; i + 1 < rings; i++)
                {
                    var b = railBase + (side * rings + i) * 6;
                    var n = b + 6;
                    if (side == 0)
                    {
                        r = Quad(rails, r, b, b + 1, n, n + 1);         // inner face, toward the road
                        r = Quad(rails, r, b + 2, b + 3, n + 2, n + 3); // top
                        r = Quad(rails, r, b + 4, b + 5, n + 4, n + 5); // outer face
                    }
                    else
                    {
                        r = Quad(rails, r, b + 1, b, n + 1, n);
                        r = Quad(rails, r, b + 3, b + 2, n + 3, n + 2);
                        r = Quad(rails, r, b + 5, b + 4, n + 5, n + 4);
                    }
                }
        }

        var mesh = Mesh ?? new Mesh(SceneObject.Name + " track");
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.UV = uv;
        mesh.SubMeshCount = Rails ? 2 : 1;
        mesh.SetTriangles(road, 0);
        if (Rails) mesh.SetTriangles(rails, 1);
        mesh.RecalculateBounds();
        Mesh = mesh;

        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        if (renderer.SharedMaterials.Length == 0)
        {
            renderer.SharedMaterials = Rails
                ? [RoadMaterial(), new Material("Rail") { Color = RailColor }]
                : [RoadMaterial()];
        }
        return mesh;
    }

    private Material RoadMaterial() => new("Road") { Color = RoadColor, Texture = Markings ? MarkingsTexture : null };

    private static Texture2D MakeMarkings()
    {
        // Fine across, so that the thin dash stays sharp close up; coarse along, where the marks are long.
        const int across = 256, along = 32;
        var texture = new Texture2D(across, along);
        for (var y = 0; y < along; y++)
            for (var x = 0; x < across; x++)
            {
                var u = (x + 0.5f) / across;
                var v = (y + 0.5f) / along;
                var grey = 1f;
                if (u < 0.05f || u > 0.95f) grey = 0.9f;                       // shoulders
                else if (MathF.Abs(u - 0.5f) < 0.018f && v < 0.5f) grey = 0.8f; // centre dash
                texture.SetPixel(x, y, new Color(grey, grey, grey));
            }
        return texture;
    }

    /// <summary>Two triangles over the quad between ring i (p, q) and ring i + 1 (p', q'); its face points along (q − p) × forward.</summary>
    private static int Quad(int[] tris, int at, int p, int q, int pNext, int qNext)
    {
        tris[at] = p;
        tris[at + 1] = q;
        tris[at + 2] = pNext;
        tris[at + 3] = pNext;
        tris[at + 4] = q;
        tris[at + 5] = qNext;
        return at + 6;
    }
}
