using System.Numerics;

namespace Loam.Rendering;

/// <summary>
/// Triangle mesh data: vertices, normals, the first UV set, optional vertex colours, and one triangle list
/// per sub-mesh. Every change grows <see cref="Version"/> so that a backend re-uploads only meshes that changed.
/// The arrays handed in are owned by the mesh afterwards; reads return them without copying.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[][] _subMeshes = [[]];
    private MeshLod[] _lods = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows by one with every change.</summary>
    public int Version { get; private set; }

    private Bounds _bounds;

    /// <summary>Bounds of the vertices in local space (after <see cref="RecalculateBounds"/>).</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            TellRenderers();
        }
    }

    // The renderers showing this mesh whose world boxes someone keeps: told of every change to it.
    private List<MeshRenderer>? _renderers;

    internal void Watch(MeshRenderer renderer) => (_renderers ??= []).Add(renderer);

    internal void Unwatch(MeshRenderer renderer) => _renderers?.Remove(renderer);

    private void TellRenderers()
    {
        if (_renderers is not { } renderers) return;
        for (var i = 0; i < renderers.Count; i++) renderers[i].ShapeMayChange();
    }

    /// <summary>Marks the mesh as a mesh that changes often (the backend keeps a dynamic buffer).</summary>
    public bool IsDynamic { get; set; }

    /// <summary>
    /// Coarser stand-ins for this mesh, finest first (each switching at fewer pixels than the one before): the
    /// renderer draws the coarsest whose <see cref="MeshLod.Pixels"/> the renderer's size on screen is under. Given by
    /// the model file; copies (<see cref="Clone"/>) are made to be changed, so they start without.
    /// </summary>
    public IReadOnlyList<MeshLod> Lods
    {
        get => _lods;
        set
        {
            var lods = value?.ToArray() ?? [];
            for (var i = 0; i < lods.Length; i++)
            {
                if (lods[i].Mesh is null || ReferenceEquals(lods[i].Mesh, this))
                    throw new ArgumentException($"Stand-in {i} of mesh '{Name}' must be another mesh.", nameof(value));
                if (!(lods[i].Pixels > 0) || (i > 0 && lods[i].Pixels >= lods[i - 1].Pixels))
                    throw new ArgumentException($"Stand-in {i} of mesh '{Name}' switches at {lods[i].Pixels} pixels; each must switch at fewer pixels than the one before, above 0.", nameof(value));
            }
            _lods = lods;
        }
    }

    /// <summary>The mesh to draw for a renderer <paramref name="pixels"/> across on screen: this one or one of its <see cref="Lods"/>.</summary>
    public Mesh ForPixels(float pixels)
    {
        var chosen = this;
        var lods = _lods;
        for (var i = 0; i < lods.Length && pixels < lods[i].Pixels; i++) chosen = lods[i].Mesh;
        return chosen;
    }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Changed(); }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Changed(); }
    }

    /// <summary>The first UV set; v runs up the picture: (0, 0) is the bottom left of a texture, (1, 1) the top right.</summary>
    public Vector2[] UV
    {
        get => _uv;
        set { _uv = value ?? []; Changed(); }
    }

    /// <summary>Per-vertex colours (empty when the mesh has none).</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? []; Changed(); }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Number of sub-meshes; each takes the material of the same slot.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            var old = _subMeshes;
            _subMeshes = new int[value][];
            for (var i = 0; i < value; i++) _subMeshes[i] = i < old.Length ? old[i] : [];
            Changed();
        }
    }

    /// <summary>All triangles of all sub-meshes, in sub-mesh order (a new array).</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Length == 1) return _subMeshes[0];
            return _subMeshes.SelectMany(s => s).ToArray();
        }
        set { _subMeshes = [value ?? []]; Changed(); }
    }

    /// <summary>The triangle list (three vertex indices per triangle) of one sub-mesh.</summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>Sets the triangle list of one sub-mesh.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle lists hold three indices per triangle.", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {i} is outside the {_vertices.Length} vertices.");
        _subMeshes[subMesh] = triangles;
        Changed();
    }

    /// <summary>Where sub-mesh <paramref name="index"/> sits in the whole index list (<see cref="Triangles"/>).</summary>
    public SubMeshDescriptor GetSubMesh(int index)
    {
        var start = 0;
        for (var i = 0; i < index; i++) start += _subMeshes[i].Length;
        return new SubMeshDescriptor(start, _subMeshes[index].Length);
    }

    /// <summary>
    /// Splits the current whole index list (<see cref="Triangles"/>) into one sub-mesh per descriptor. Ranges may leave
    /// indices out, but each must lie inside the list and hold whole triangles.
    /// </summary>
    public void SetSubMeshes(IReadOnlyList<SubMeshDescriptor> descriptors)
    {
        ArgumentNullException.ThrowIfNull(descriptors);
        if (descriptors.Count < 1) throw new ArgumentException("A mesh has at least one sub-mesh.", nameof(descriptors));
        var all = Triangles;
        var split = new int[descriptors.Count][];
        for (var i = 0; i < split.Length; i++)
        {
            var d = descriptors[i];
            if (d.Topology != MeshTopology.Triangles)
                throw new ArgumentException($"Sub-mesh {i} has topology {d.Topology}; only triangle lists are drawn.", nameof(descriptors));
            if (d.IndexStart < 0 || d.IndexCount < 0 || d.IndexStart + d.IndexCount > all.Length)
                throw new ArgumentOutOfRangeException(nameof(descriptors), $"Sub-mesh {i} covers indices {d.IndexStart}..{d.IndexStart + d.IndexCount} of a list of {all.Length}.");
            if (d.IndexCount % 3 != 0)
                throw new ArgumentException($"Sub-mesh {i} holds {d.IndexCount} indices, not whole triangles.", nameof(descriptors));
            split[i] = all.AsSpan(d.IndexStart, d.IndexCount).ToArray();
        }
        _subMeshes = split;
        Changed();
    }

    /// <summary>Removes all data.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _subMeshes = [[]];
        Bounds = default;
        Changed();
    }

    /// <summary>Marks the data as changed after it was edited in place.</summary>
    public void MarkChanged() => Changed();

    /// <summary>
    /// Smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles. The normal
    /// array is reused when it already has one entry per vertex, so a mesh reshaped every frame allocates nothing.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        foreach (var tris in _subMeshes)
        {
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                // Clockwise triangles seen from the front face outward in this left-handed frame.
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Reorders each sub-mesh's triangles for locality of vertex use. Vertices are never renumbered or moved,
    /// so that code holding vertex indices keeps working.
    /// </summary>
    public void Optimize()
    {
        var changed = false;
        for (var s = 0; s < _subMeshes.Length; s++)
        {
            var tris = _subMeshes[s];
            // A mesh that was optimised before and only moved its vertices is already in order.
            if (IsInOrder(tris)) continue;
            changed = true;
            var count = tris.Length / 3;
            var order = new int[count];
            var keys = new int[count];
            for (var t = 0; t < count; t++)
            {
                order[t] = t;
                keys[t] = Math.Min(tris[3 * t], Math.Min(tris[3 * t + 1], tris[3 * t + 2]));
            }
            Array.Sort(keys, order);
            var sorted = new int[tris.Length];
            for (var t = 0; t < count; t++)
            {
                sorted[3 * t] = tris[3 * order[t]];
                sorted[3 * t + 1] = tris[3 * order[t] + 1];
                sorted[3 * t + 2] = tris[3 * order[t] + 2];
            }
            _subMeshes[s] = sorted;
        }
        if (changed) Changed();
    }

    private static bool IsInOrder(int[] tris)
    {
        var last = int.MinValue;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            var key = Math.Min(tris[t], Math.Min(tris[t + 1], tris[t + 2]));
            if (key < last) return false;
            last = key;
        }
        return true;
    }

    /// <summary>A deep copy of the data.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _subMeshes = _subMeshes.Select(s => (int[])s.Clone()).ToArray(),
            Bounds = Bounds,
            IsDynamic = IsDynamic,
        };
        return m;
    }

    private void Changed()
    {
        Version++;
        TellRenderers();
    }
}
