using Loam.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Num = System.Numerics;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Loam.MonoGame;

/// <summary>
/// Keeps the scene's draw calls few. Opaque parts of renderers are merged when first seen, per look and per cell of
/// the ground, into one mesh in world space, drawn with one call per run of parts shown; small moving meshes of
/// one look are put into one buffer on the CPU every frame. A part's material colour is baked into its vertex
/// colours, so parts of any colour share a look; the built-in effect lights and fogs such geometry as it does the
/// parts one by one, so the picture stays the same. A merged part that moves, changes mesh or material (a fade
/// swaps its materials) leaves its merge at once and is drawn on its own (or with the moving ones) until it has
/// stood still for <see cref="StillFramesToMerge"/> frames; a hidden one is skipped where it lies. Each merge is culled by its own box, so far cells are dropped.
/// </summary>
internal sealed class MeshBatcher : IDisposable
{
    /// <summary>Frames a renderer that left a merge must stand unchanged before it is merged again.</summary>
    public const int StillFramesToMerge = 60;

    /// <summary>Side of the square ground cells merges are split by (world units, x and z).</summary>
    public const float CellSize = 24f;

    /// <summary>Moving meshes up to this many vertices are put together on the CPU; bigger ones draw on their own.</summary>
    public const int MaxMovingVertices = 2048;

    private const int ForgetAfterFrames = 30;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<MeshRenderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ChunkKey, Chunk> _chunks = new();
    private readonly Dictionary<Look, Material> _lookMaterials = new();
    private readonly Dictionary<Look, MovingGroup> _moving = new();
    private readonly List<MovingGroup> _movingUsed = new();
    private readonly List<Tracked> _pending = new();
    private readonly List<Tracked> _forget = new();
    private readonly HashSet<ChunkKey> _rebuild = new();
    private readonly List<Loose> _loose = new();
    private readonly Geometry _geometry = new();
    private DynamicVertexBuffer? _movingVertices;
    private DynamicIndexBuffer? _movingIndices;
    private long _frame;

    public MeshBatcher(GraphicsDevice device) => _device = device;

    /// <summary>False draws every renderer on its own (the picture to compare with).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Meshes with coarser stand-ins are drawn by their size on screen, so they are never merged (the mesh shown
    /// changes with the view); off, they merge like any other.
    /// </summary>
    public bool UseLods { get; set; } = true;

    /// <summary>Renderers drawn this frame by their own (not merged) parts, with the sub-meshes merged elsewhere.</summary>
    public IReadOnlyList<Loose> LooseRenderers => _loose;

    /// <summary>Merged meshes now.</summary>
    public int ChunkCount => _chunks.Count;

    /// <summary>Merged meshes the last camera saw.</summary>
    public int ChunksDrawn { get; private set; }

    /// <summary>Renderers whose parts are merged now.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>Moving parts put together on the CPU for the last camera.</summary>
    public int MovingBatched { get; private set; }

    /// <summary>Whether <paramref name="renderer"/> is drawn through a merge now.</summary>
    public bool IsMerged(MeshRenderer renderer) => _tracked.TryGetValue(renderer, out var t) && t.MergedMask != 0;

    /// <summary>
    /// Once per frame: notes which renderers stood still, leaves out of their merges those that changed, merges
    /// those that stood still long enough, and lists the renderers to draw on their own.
    /// </summary>
    public void BeginFrame(RenderWorld graphics)
    {
        _frame++;
        _loose.Clear();
        _geometry.BeginFrame();
        var renderers = graphics.Renderers;
        if (!Enabled)
        {
            if (_tracked.Count > 0) Reset();
            foreach (var r in renderers)
                if (r is not null && r.IsActiveAndEnabled) _loose.Add(new Loose(r, 0));
            return;
        }
        foreach (var r in renderers)
        {
            if (r is null || !r.IsActiveAndEnabled) continue;
            var mesh = r.Filter?.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            if (!_tracked.TryGetValue(r, out var t))
            {
                t = new Tracked(r);
                _tracked.Add(r, t);
            }
            t.SeenFrame = _frame;
            if (t.Observe(r, mesh))
            {
                if (t.MergedMask != 0)
                {
                    Unmerge(t);
                    t.Unmerges++;
                }
                t.Still = 0;
                t.Refused = false;
            }
            else if (t.Still < int.MaxValue) t.Still++;
            if (t.MergedMask != 0)
            {
                if (r.Visible)
                    foreach (var m in t.Members) m.DrawFrame = _frame;
                if (t.LooseMask != 0) _loose.Add(new Loose(r, t.MergedMask));
                continue;
            }
            // Merged the first time it is seen (a scene's scenery as it loads); once it has moved, only after it
            // has stood still a while, so that something moving now and then is not merged again and again.
            if (!t.Refused && (t.Unmerges == 0 || t.Still >= StillFramesToMerge)) _pending.Add(t);
            else _loose.Add(new Loose(r, 0));
        }
        if (_frame % ForgetAfterFrames == 0) ForgetUnseen();
        if (_pending.Count > 0) MergePending();
        if (_rebuild.Count > 0) RebuildMarked();
        MergedRenderers = 0;
        foreach (var t in _tracked.Values)
            if (t.MergedMask != 0) MergedRenderers++;
    }

    /// <summary>Adds an item for every run of shown parts of every merge <paramref name="frustum"/> sees.</summary>
    public void CollectMerged(Frustum frustum, Num.Vector3 eye, Num.Vector3 forward, ref DrawItem[] items, ref int count)
    {
        var drawn = 0;
        foreach (var chunk in _chunks.Values)
        {
            if (chunk.Vertices is null || !frustum.Intersects(chunk.Bounds)) continue;
            drawn++;
            // Opaque draws go nearest first by the nearest point of their box: a long road or a wide field that
            // reaches the camera goes before what it hides.
            var depth = NearDepth(chunk.Bounds, eye);
            var members = chunk.Members;
            var start = -1;
            var primitives = 0;
            for (var i = 0; i <= members.Count; i++)
            {
                var shown = i < members.Count && members[i].DrawFrame == _frame && members[i].Owner is not null;
                if (shown)
                {
                    if (start < 0) start = members[i].FirstIndex;
                    primitives += members[i].Primitives;
                    continue;
                }
                if (start < 0) continue;
                Add(ref items, ref count, new DrawItem(chunk.Vertices, chunk.Indices!, start, primitives, chunk.Material, depth, XnaMatrix.Identity));
                start = -1;
                primitives = 0;
            }
        }
        ChunksDrawn = drawn;
    }

    /// <summary>
    /// Takes a moving opaque part to be put together with others of its look, or returns false when it is to be
    /// drawn on its own (too big, or a look that cannot be shared).
    /// </summary>
    public bool TryAddMoving(MeshRenderer renderer, Mesh mesh, int subMesh, Material material, in Num.Matrix4x4 world, float depth)
    {
        if (!Enabled || mesh.IsDynamic || mesh.VertexCount > MaxMovingVertices || !Look.TryOf(material, out var look)) return false;
        if (!_moving.TryGetValue(look, out var group))
        {
            group = new MovingGroup(look);
            _moving.Add(look, group);
        }
        if (group.Parts.Count == 0) _movingUsed.Add(group);
        group.Parts.Add(new MovingPart(renderer, mesh, subMesh, material, world, depth));
        return true;
    }

    /// <summary>
    /// Ends a camera's moving parts: looks with several parts become one item over a buffer filled on the CPU; a
    /// look with one part goes as that part's own draw (through <paramref name="single"/>).
    /// </summary>
    public void FlushMoving(ref DrawItem[] items, ref int count, Func<MovingPart, DrawItem?> single)
    {
        var g = _geometry;
        g.Clear();
        var batched = 0;
        var firstItem = count;
        foreach (var group in _movingUsed)
        {
            var parts = group.Parts;
            if (parts.Count == 1)
            {
                if (single(parts[0]) is { } own) Add(ref items, ref count, own);
                continue;
            }
            var startIndex = g.IndexCount;
            var depth = float.MaxValue;
            foreach (var p in parts)
            {
                if (!Num.Matrix4x4.Invert(p.World, out _))
                {
                    if (single(p) is { } own) Add(ref items, ref count, own);
                    continue;
                }
                g.AppendMoving(p.Renderer, p.Mesh, p.SubMesh, p.World, p.Material.Color, group.Look.Baked);
                depth = MathF.Min(depth, p.Depth);
                batched++;
            }
            var primitives = (g.IndexCount - startIndex) / 3;
            // The buffers exist only once filled: the item takes them after the upload below.
            if (primitives > 0) Add(ref items, ref count, new DrawItem(null!, null!, startIndex, primitives, MaterialOf(group.Look), depth, XnaMatrix.Identity));
        }
        foreach (var group in _movingUsed) group.Parts.Clear();
        _movingUsed.Clear();
        MovingBatched = batched;
        if (g.IndexCount == 0) return;
        Upload(g);
        for (var i = firstItem; i < count; i++)
            if (items[i].Vertices is null) items[i] = items[i].With(_movingVertices!, _movingIndices!);
    }

    public void Dispose()
    {
        foreach (var c in _chunks.Values) c.Dispose();
        _chunks.Clear();
        _movingVertices?.Dispose();
        _movingIndices?.Dispose();
    }

    /// <summary>How far the nearest point of <paramref name="box"/> is from <paramref name="eye"/> (0 inside it).</summary>
    internal static float NearDepth(in Bounds box, Num.Vector3 eye) => Num.Vector3.Distance(Num.Vector3.Clamp(eye, box.Min, box.Max), eye);

    internal static void Add(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = item;
    }

    private void Reset()
    {
        foreach (var c in _chunks.Values) c.Dispose();
        _chunks.Clear();
        _tracked.Clear();
        _pending.Clear();
        _rebuild.Clear();
    }

    private Material MaterialOf(Look look)
    {
        if (_lookMaterials.TryGetValue(look, out var m)) return m;
        m = new Material("merged")
        {
            Color = look.Tint,
            Texture = look.Texture,
            Lit = look.Lit,
            Emission = look.Emission,
            Specular = look.Specular,
            Shininess = look.Shininess,
        };
        _lookMaterials.Add(look, m);
        return m;
    }

    private void Unmerge(Tracked t)
    {
        foreach (var m in t.Members)
        {
            m.Owner = null;
            var chunk = m.Chunk;
            chunk.Dead++;
            // A merge that is mostly gone is made again from what is left.
            if (chunk.Dead * 2 > chunk.Members.Count) _rebuild.Add(chunk.Key);
        }
        t.Members.Clear();
        t.MergedMask = 0;
        t.LooseMask = 0;
    }

    private void ForgetUnseen()
    {
        foreach (var t in _tracked.Values)
            if (_frame - t.SeenFrame > ForgetAfterFrames) _forget.Add(t);
        foreach (var t in _forget)
        {
            if (t.MergedMask != 0) Unmerge(t);
            _tracked.Remove(t.Renderer);
        }
        _forget.Clear();
    }

    private void MergePending()
    {
        foreach (var t in _pending)
        {
            Merge(t);
            if (t.MergedMask == 0) t.Refused = true;
            if (t.MergedMask == 0 || t.LooseMask != 0) _loose.Add(new Loose(t.Renderer, t.MergedMask));
        }
        _pending.Clear();
    }

    private void Merge(Tracked t)
    {
        var r = t.Renderer;
        if (t.Mesh is not { IsDynamic: false } mesh || (UseLods && mesh.Lods.Count > 0) || !Num.Matrix4x4.Invert(t.World, out _) || !r.TryGetWorldBounds(out var box)) return;
        var materials = r.SharedMaterials;
        var subs = Math.Min(Math.Min(mesh.SubMeshCount, materials.Length), 64);
        var cellX = (int)MathF.Floor(box.Center.X / CellSize);
        var cellZ = (int)MathF.Floor(box.Center.Z / CellSize);
        for (var s = 0; s < subs; s++)
        {
            if (materials[s] is not { } material || mesh.GetTriangles(s).Length < 3) continue;
            if (!Look.TryOf(material, out var look)) continue;
            var key = new ChunkKey(look, cellX, cellZ);
            if (!_chunks.TryGetValue(key, out var chunk))
            {
                chunk = new Chunk(key, MaterialOf(look));
                _chunks.Add(key, chunk);
            }
            chunk.Incoming.Add((t, s));
            t.MergedMask |= 1UL << s;
            _rebuild.Add(key);
        }
        t.LooseMask = t.DrawableMask(mesh, materials) & ~t.MergedMask;
    }

    private void RebuildMarked()
    {
        foreach (var key in _rebuild)
        {
            if (!_chunks.TryGetValue(key, out var chunk)) continue;
            var next = Build(chunk);
            chunk.Dispose();
            if (next is null) _chunks.Remove(key);
            else _chunks[key] = next;
        }
        _rebuild.Clear();
    }

    // Lays the chunk's living parts and the incoming ones into one mesh in world space.
    private Chunk? Build(Chunk old)
    {
        var next = new Chunk(old.Key, old.Material);
        var g = _geometry;
        g.Clear();
        var bounds = default(Bounds);
        var any = false;
        void Take(Tracked owner, int subMesh, long drawFrame)
        {
            var mesh = owner.Mesh!;
            Num.Matrix4x4.Invert(owner.World, out var inverse);
            var first = g.IndexCount;
            var material = owner.Materials[subMesh]!;
            g.Append(mesh, subMesh, owner.World, Num.Matrix4x4.Transpose(inverse), material.Color, old.Key.Look.Baked);
            var member = new Member(owner, next, subMesh, first, (g.IndexCount - first) / 3) { DrawFrame = drawFrame };
            next.Members.Add(member);
            owner.Members.Add(member);
            var box = mesh.Bounds.Transformed(owner.World);
            bounds = any ? Bounds.FromMinMax(Num.Vector3.Min(bounds.Min, box.Min), Num.Vector3.Max(bounds.Max, box.Max)) : box;
            any = true;
        }
        foreach (var m in old.Members)
        {
            if (m.Owner is not { } owner) continue;
            owner.Members.Remove(m);
            Take(owner, m.SubMesh, m.DrawFrame);
        }
        foreach (var (owner, s) in old.Incoming)
            if ((owner.MergedMask & (1UL << s)) != 0) Take(owner, s, owner.Renderer.Visible ? _frame : 0);
        old.Members.Clear();
        old.Incoming.Clear();
        if (!any) return null;
        next.Bounds = bounds;
        next.Upload(_device, g);
        return next;
    }

    private void Upload(Geometry g)
    {
        if (_movingVertices is null || _movingVertices.VertexCount < g.VertexCount)
        {
            _movingVertices?.Dispose();
            _movingVertices = new DynamicVertexBuffer(_device, MeshVertex.Declaration, Math.Max(g.VertexCount, _movingVertices?.VertexCount * 2 ?? 0), BufferUsage.WriteOnly);
        }
        if (_movingIndices is null || _movingIndices.IndexCount < g.IndexCount)
        {
            _movingIndices?.Dispose();
            _movingIndices = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, Math.Max(g.IndexCount, _movingIndices?.IndexCount * 2 ?? 0), BufferUsage.WriteOnly);
        }
        _movingVertices.SetData(g.Vertices, 0, g.VertexCount, SetDataOptions.Discard);
        _movingIndices.SetData(g.Indices, 0, g.IndexCount, SetDataOptions.Discard);
    }

    /// <summary>A renderer drawn on its own this frame, and the sub-meshes of it that a merge draws instead.</summary>
    public readonly record struct Loose(MeshRenderer Renderer, ulong MergedMask);

    /// <summary>A moving part waiting to be put together with others.</summary>
    public readonly record struct MovingPart(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Material Material, Num.Matrix4x4 World, float Depth);

    /// <summary>
    /// What the effect needs to draw a part, its colour left out where it can go into the vertices: parts of one
    /// look draw in one call.
    /// </summary>
    internal readonly record struct Look(Rendering.Texture? Texture, bool Lit, Color Tint, Color Emission, Color Specular, float Shininess)
    {
        /// <summary>True when the material's colour is baked into vertex colours (the look's tint is white).</summary>
        public bool Baked => Tint == Color.White;

        /// <summary>The look of an opaque material; false for a transparent one (those are sorted one by one).</summary>
        public static bool TryOf(Material m, out Look look)
        {
            look = default;
            if (m.Transparent) return false;
            var c = m.Color;
            // The effect adds the emission before the vertex colour multiplies, so only without one (and within
            // the range a vertex colour holds) can the colour move into the vertices.
            var bake = m.Emission.R == 0f && m.Emission.G == 0f && m.Emission.B == 0f && c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f;
            var specular = m.Specular;
            var shiny = specular.R != 0f || specular.G != 0f || specular.B != 0f;
            look = new Look(m.Texture, m.Lit, bake ? Color.White : c with { A = 1f }, m.Emission with { A = 1f }, shiny ? specular with { A = 1f } : Color.Black, shiny ? m.Shininess : 16f);
            return true;
        }
    }

    private readonly record struct ChunkKey(Look Look, int CellX, int CellZ);

    /// <summary>What the batcher knows of one renderer: its last place, mesh and materials, and its merged parts.</summary>
    private sealed class Tracked(MeshRenderer renderer)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly List<Member> Members = new();
        public int TransformVersion = int.MinValue;
        public Num.Matrix4x4 World;
        public Mesh? Mesh;
        public int MeshVersion;
        public Material[]? List;
        public Material?[] Materials = [];
        public int[] Versions = [];
        public int Still;
        public int Unmerges;
        public bool Refused;
        public long SeenFrame;
        public ulong MergedMask;
        public ulong LooseMask;

        /// <summary>Notes the renderer's place, mesh and materials; true when any of them changed since the last frame.</summary>
        public bool Observe(MeshRenderer r, Mesh mesh)
        {
            var changed = false;
            var version = r.Transform.Version;
            if (version != TransformVersion)
            {
                TransformVersion = version;
                // Set again to where it was is not a move.
                var world = r.Transform.LocalToWorldMatrix;
                if (world != World)
                {
                    World = world;
                    changed = true;
                }
            }
            if (!ReferenceEquals(mesh, Mesh) || mesh.Version != MeshVersion)
            {
                Mesh = mesh;
                MeshVersion = mesh.Version;
                changed = true;
            }
            var list = r.SharedMaterials;
            if (!ReferenceEquals(list, List) || list.Length != Materials.Length)
            {
                List = list;
                Materials = (Material?[])list.Clone();
                Versions = new int[list.Length];
                for (var i = 0; i < list.Length; i++) Versions[i] = list[i]?.Version ?? 0;
                return true;
            }
            for (var i = 0; i < list.Length; i++)
            {
                var m = list[i];
                if (ReferenceEquals(m, Materials[i]) && (m?.Version ?? 0) == Versions[i]) continue;
                Materials[i] = m;
                Versions[i] = m?.Version ?? 0;
                changed = true;
            }
            return changed;
        }

        public ulong DrawableMask(Mesh mesh, Material[] materials)
        {
            var mask = 0UL;
            var subs = Math.Min(Math.Min(mesh.SubMeshCount, materials.Length), 64);
            for (var s = 0; s < subs; s++)
                if (materials[s] is not null) mask |= 1UL << s;
            // Sub-meshes past the 64th are never merged: the renderer stays loose for them.
            if (Math.Min(mesh.SubMeshCount, materials.Length) > 64) mask |= 1UL << 63;
            return mask;
        }
    }

    /// <summary>One sub-mesh of a renderer inside a merge.</summary>
    private sealed class Member(Tracked owner, Chunk chunk, int subMesh, int firstIndex, int primitives)
    {
        /// <summary>The renderer's entry; null once it left the merge.</summary>
        public Tracked? Owner = owner;
        public readonly Chunk Chunk = chunk;
        public readonly int SubMesh = subMesh;
        public readonly int FirstIndex = firstIndex;
        public readonly int Primitives = primitives;

        /// <summary>The last frame the renderer was found shown.</summary>
        public long DrawFrame;
    }

    /// <summary>One merged mesh: the parts of one look in one ground cell.</summary>
    private sealed class Chunk(ChunkKey key, Material material) : IDisposable
    {
        public readonly ChunkKey Key = key;
        public readonly Material Material = material;
        public readonly List<Member> Members = new();
        public readonly List<(Tracked Owner, int SubMesh)> Incoming = new();
        public Bounds Bounds;
        public int Dead;
        public VertexBuffer? Vertices;
        public IndexBuffer? Indices;

        public void Upload(GraphicsDevice device, Geometry g)
        {
            Vertices = new VertexBuffer(device, MeshVertex.Declaration, g.VertexCount, BufferUsage.WriteOnly);
            Vertices.SetData(g.Vertices, 0, g.VertexCount);
            if (g.VertexCount <= ushort.MaxValue)
            {
                var shorts = new ushort[g.IndexCount];
                for (var i = 0; i < shorts.Length; i++) shorts[i] = (ushort)g.Indices[i];
                Indices = new IndexBuffer(device, IndexElementSize.SixteenBits, g.IndexCount, BufferUsage.WriteOnly);
                Indices.SetData(shorts);
            }
            else
            {
                Indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, g.IndexCount, BufferUsage.WriteOnly);
                Indices.SetData(g.Indices, 0, g.IndexCount);
            }
        }

        public void Dispose()
        {
            Vertices?.Dispose();
            Indices?.Dispose();
            Vertices = null;
            Indices = null;
        }
    }

    /// <summary>Vertices and indices being laid out in world space.</summary>
    private sealed class Geometry
    {
        private const int ForgetTemplatesAfterFrames = 120;

        private readonly Dictionary<(Mesh, int), Template> _templates = new();
        private readonly List<(Mesh, int)> _forget = new();
        private readonly Dictionary<(MeshRenderer, int), PartCache> _parts = new();
        private readonly List<(MeshRenderer, int)> _forgetParts = new();
        private int[] _remap = [];
        private long _frame;
        public MeshVertex[] Vertices = new MeshVertex[4096];
        public int[] Indices = new int[8192];
        public int VertexCount;
        public int IndexCount;

        public void Clear() => VertexCount = IndexCount = 0;

        /// <summary>Starts a frame; sub-mesh layouts not used for a while are let go (cut meshes come and go).</summary>
        public void BeginFrame()
        {
            if (++_frame % ForgetTemplatesAfterFrames != 0) return;
            foreach (var (key, t) in _templates)
                if (_frame - t.UsedFrame > ForgetTemplatesAfterFrames) _forget.Add(key);
            foreach (var key in _forget) _templates.Remove(key);
            _forget.Clear();
            foreach (var (key, part) in _parts)
                if (_frame - part.UsedFrame > ForgetTemplatesAfterFrames) _forgetParts.Add(key);
            foreach (var key in _forgetParts) _parts.Remove(key);
            _forgetParts.Clear();
        }

        /// <summary>
        /// Adds the sub-mesh's vertices placed by <paramref name="world"/>, normals by <paramref name="normalMatrix"/>
        /// (its inverse transpose; the effect normalises them, as it does its own), with <paramref name="tint"/>
        /// multiplied into their colours when <paramref name="bake"/>.
        /// </summary>
        public void Append(Mesh mesh, int subMesh, in Num.Matrix4x4 world, in Num.Matrix4x4 normalMatrix, Color tint, bool bake)
        {
            var t = TemplateOf(mesh, subMesh);
            var n = t.Positions.Length;
            if (Vertices.Length < VertexCount + n) Array.Resize(ref Vertices, Math.Max(VertexCount + n, Vertices.Length * 2));
            if (Indices.Length < IndexCount + t.Indices.Length) Array.Resize(ref Indices, Math.Max(IndexCount + t.Indices.Length, Indices.Length * 2));
            var vs = Vertices.AsSpan(VertexCount, n);
            var positions = t.Positions;
            var normals = t.Normals;
            var uv = t.Uv;
            var colors = t.Colors;
            var plain = colors is null ? (bake ? tint with { A = 1f } : Color.White).ToXna() : default;
            for (var i = 0; i < vs.Length; i++)
            {
                ref var v = ref vs[i];
                var p = Num.Vector3.Transform(positions[i], world);
                v.Position = new(p.X, p.Y, p.Z);
                var normal = Num.Vector3.TransformNormal(normals[i], normalMatrix);
                v.Normal = new(normal.X, normal.Y, normal.Z);
                v.TextureCoordinate = uv[i];
                if (colors is null) v.Color = plain;
                else
                {
                    var c = colors[i];
                    v.Color = (bake ? new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A) : c).ToXna();
                }
            }
            AppendTriangles(t.Indices, n);
        }

        /// <summary>
        /// Adds a moving part as <see cref="Append"/> does, from its vertices turned and scaled the last time (kept
        /// per part): a part that only moved is copied and shifted instead of placed again vertex by vertex.
        /// </summary>
        public void AppendMoving(MeshRenderer renderer, Mesh mesh, int subMesh, in Num.Matrix4x4 world, Color tint, bool bake)
        {
            var t = TemplateOf(mesh, subMesh);
            var linear = world with { M41 = 0f, M42 = 0f, M43 = 0f };
            if (!_parts.TryGetValue((renderer, subMesh), out var part))
            {
                part = new PartCache();
                _parts.Add((renderer, subMesh), part);
            }
            part.UsedFrame = _frame;
            if (!ReferenceEquals(part.Template, t) || part.Linear != linear || part.Tint != tint || part.Bake != bake)
            {
                if (!Num.Matrix4x4.Invert(linear, out var inverse)) inverse = Num.Matrix4x4.Identity;
                var start = VertexCount;
                var startIndex = IndexCount;
                Append(mesh, subMesh, linear, Num.Matrix4x4.Transpose(inverse), tint, bake);
                // A part turned or squashed every frame (a bouncing ball), or one switching between its mesh and
                // a coarser stand-in, keeps its array.
                var laid = Vertices.AsSpan(start, VertexCount - start);
                if (part.Vertices.Length < laid.Length) part.Vertices = new MeshVertex[laid.Length];
                laid.CopyTo(part.Vertices);
                part.Count = laid.Length;
                part.Template = t;
                part.Linear = linear;
                part.Tint = tint;
                part.Bake = bake;
                VertexCount = start;
                IndexCount = startIndex;
            }
            var n = part.Count;
            if (Vertices.Length < VertexCount + n) Array.Resize(ref Vertices, Math.Max(VertexCount + n, Vertices.Length * 2));
            if (Indices.Length < IndexCount + t.Indices.Length) Array.Resize(ref Indices, Math.Max(IndexCount + t.Indices.Length, Indices.Length * 2));
            var vs = Vertices.AsSpan(VertexCount, n);
            part.Vertices.AsSpan(0, n).CopyTo(vs);
            var shift = new Microsoft.Xna.Framework.Vector3(world.M41, world.M42, world.M43);
            for (var i = 0; i < vs.Length; i++) vs[i].Position += shift;
            AppendTriangles(t.Indices, n);
        }

        // Takes in the vertices just laid after the last ones and the triangles over them (indices into those vertices).
        private void AppendTriangles(int[] indices, int vertices)
        {
            var ix = Indices;
            var at = IndexCount;
            var baseVertex = VertexCount;
            for (var i = 0; i < indices.Length; i++) ix[at + i] = baseVertex + indices[i];
            VertexCount += vertices;
            IndexCount += indices.Length;
        }

        // The vertices a sub-mesh uses, in the order first used, and its triangles over them; kept while the mesh
        // stays unchanged, so that moving parts are laid out without a search every frame.
        private Template TemplateOf(Mesh mesh, int subMesh)
        {
            if (_templates.TryGetValue((mesh, subMesh), out var t) && t.Version == mesh.Version)
            {
                t.UsedFrame = _frame;
                return t;
            }
            var n = mesh.VertexCount;
            if (_remap.Length < n)
            {
                _remap = new int[Math.Max(n, _remap.Length * 2)];
                Array.Fill(_remap, -1);
            }
            var triangles = mesh.GetTriangles(subMesh);
            var positions = mesh.Vertices;
            var normals = mesh.Normals;
            var uv = mesh.UV;
            var colors = mesh.Colors;
            var hasNormals = normals.Length == n;
            var hasUv = uv.Length == n;
            var hasColors = colors.Length == n;
            var used = 0;
            var indices = new int[triangles.Length];
            for (var i = 0; i < triangles.Length; i++)
            {
                var k = _remap[triangles[i]];
                if (k < 0) k = _remap[triangles[i]] = used++;
                indices[i] = k;
            }
            var tp = new Num.Vector3[used];
            var tn = new Num.Vector3[used];
            var tu = new Microsoft.Xna.Framework.Vector2[used];
            var tc = hasColors ? new Color[used] : null;
            for (var i = 0; i < triangles.Length; i++)
            {
                var source = triangles[i];
                var k = _remap[source];
                if (k < 0) continue;
                _remap[source] = -1;
                tp[k] = positions[source];
                tn[k] = hasNormals ? normals[source] : Num.Vector3.UnitY;
                // Loam's v runs up the picture; texture rows are stored from the top.
                tu[k] = hasUv ? new(uv[source].X, 1f - uv[source].Y) : default;
                if (tc is not null) tc[k] = colors[source];
            }
            t = new Template(mesh.Version, tp, tn, tu, tc, indices) { UsedFrame = _frame };
            _templates[(mesh, subMesh)] = t;
            return t;
        }

        private sealed class PartCache
        {
            public Template? Template;
            public Num.Matrix4x4 Linear;
            public Color Tint;
            public bool Bake;
            public MeshVertex[] Vertices = [];
            public int Count;
            public long UsedFrame;
        }

        private sealed class Template(int version, Num.Vector3[] positions, Num.Vector3[] normals, Microsoft.Xna.Framework.Vector2[] uv, Color[]? colors, int[] indices)
        {
            public readonly int Version = version;
            public readonly Num.Vector3[] Positions = positions;
            public readonly Num.Vector3[] Normals = normals;
            public readonly Microsoft.Xna.Framework.Vector2[] Uv = uv;
            public readonly Color[]? Colors = colors;
            public readonly int[] Indices = indices;
            public long UsedFrame;
        }
    }

    private sealed class MovingGroup(Look look)
    {
        public readonly Look Look = look;
        public readonly List<MovingPart> Parts = new();
    }
}

/// <summary>One draw of the scene: a range of an index buffer with a material's effect settings and a world matrix.</summary>
internal readonly struct DrawItem(VertexBuffer vertices, IndexBuffer indices, int startIndex, int primitives, Material material, float depth, XnaMatrix world)
{
    public readonly VertexBuffer Vertices = vertices;
    public readonly IndexBuffer Indices = indices;
    public readonly int StartIndex = startIndex;
    public readonly int Primitives = primitives;
    public readonly Material Material = material;
    public readonly float Depth = depth;
    public readonly XnaMatrix World = world;

    public DrawItem With(VertexBuffer vertices, IndexBuffer indices) => new(vertices, indices, StartIndex, Primitives, Material, Depth, World);
}
