using Loam.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Loam.MonoGame;

/// <summary>
/// GPU copies of Loam meshes and textures. A copy is refreshed only when the source's version grew; copies not
/// used for a while are released, since cut and cloned meshes come and go during play.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private const int EvictAfterFrames = 300;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Rendering.Texture2D, (XnaTexture2D Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTarget2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();
    private MeshVertex[] _vertexScratch = new MeshVertex[256];
    private int[] _indexScratch = new int[768];
    private ushort[] _shortScratch = new ushort[768];
    private byte[] _pixelScratch = [];
    private byte[] _mipA = [], _mipB = [];
    private long _frame;

    public GpuCache(GraphicsDevice device) => _device = device;

    /// <summary>Meshes uploaded in the current frame.</summary>
    public int UploadsThisFrame { get; private set; }

    /// <summary>Meshes uploaded since start.</summary>
    public long TotalUploads { get; private set; }

    public int MeshCount => _meshes.Count;

    public void BeginFrame()
    {
        _frame++;
        UploadsThisFrame = 0;
        if (_frame % 120 == 0) Evict();
    }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded again if it changed.</summary>
    public GpuMesh GetMesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes.Add(mesh, gpu);
        }
        gpu.LastUsedFrame = _frame;
        if (gpu.Version != mesh.Version) Upload(mesh, gpu);
        return gpu;
    }

    /// <summary>The GPU texture of a Loam texture (render textures give their surface).</summary>
    public XnaTexture2D GetTexture(Rendering.Texture texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                return GetRenderTarget(rt);
            case Rendering.Texture2D t:
                if (_textures.TryGetValue(t, out var entry) && entry.Version == t.Version) return entry.Gpu;
                var gpu = entry.Gpu;
                if (gpu is null || gpu.Width != t.Width || gpu.Height != t.Height)
                {
                    gpu?.Dispose();
                    // With its smaller copies: a texture seen from afar (the road's markings towards the horizon)
                    // is read from a copy of its own size on screen instead of sampled sparsely, which neither
                    // shimmers nor thrashes a software renderer's cache.
                    gpu = new XnaTexture2D(_device, t.Width, t.Height, true, SurfaceFormat.Color);
                }
                UploadWithMips(gpu, Premultiply(t.Pixels), t.Width, t.Height);
                _textures[t] = (gpu, t.Version);
                return gpu;
            default:
                throw new NotSupportedException($"Textures of type {texture.GetType().Name} cannot be drawn.");
        }
    }

    /// <summary>The surface behind a render texture, made on first use.</summary>
    public RenderTarget2D GetRenderTarget(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var rt) && !rt.IsDisposed) return rt;
        // Kept between frames: passes may redraw only when their content changed.
        rt = new RenderTarget2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
        _targets[texture] = rt;
        return rt;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        foreach (var t in _textures.Values) t.Gpu.Dispose();
        foreach (var r in _targets.Values) r.Dispose();
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }

    // Each smaller copy averages two by two pixels of the one above (premultiplied, so edges do not darken); the
    // copies are made in two scratch buffers in turn.
    private void UploadWithMips(XnaTexture2D gpu, byte[] level0, int width, int height)
    {
        gpu.SetData(0, null, level0, 0, width * height * 4);
        var source = level0;
        var (w, h) = (width, height);
        for (var level = 1; level < gpu.LevelCount; level++)
        {
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var size = nw * nh * 4;
            byte[] target;
            if (!ReferenceEquals(source, _mipA))
            {
                if (_mipA.Length < size) _mipA = new byte[size];
                target = _mipA;
            }
            else
            {
                if (_mipB.Length < size) _mipB = new byte[size];
                target = _mipB;
            }
            Halve(source, w, h, target);
            gpu.SetData(level, null, target, 0, size);
            source = target;
            (w, h) = (nw, nh);
        }
    }

    /// <summary>
    /// Writes the next smaller copy of the <paramref name="w"/> by <paramref name="h"/> RGBA picture
    /// <paramref name="source"/> into <paramref name="target"/>: half as wide and as high (at least 1), each pixel the
    /// rounded average of the two by two above it. An odd last row or column falls outside the blocks, as the sizes of
    /// the smaller copies are rounded down; a picture one pixel wide or high averages that pixel with itself.
    /// </summary>
    internal static void Halve(byte[] source, int w, int h, byte[] target)
    {
        var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        for (var y = 0; y < nh; y++)
        {
            var row0 = Math.Min(2 * y, h - 1) * w;
            var row1 = Math.Min(2 * y + 1, h - 1) * w;
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(2 * x, w - 1);
                var x1 = Math.Min(2 * x + 1, w - 1);
                int p00 = (row0 + x0) * 4, p01 = (row0 + x1) * 4, p10 = (row1 + x0) * 4, p11 = (row1 + x1) * 4;
                var at = (y * nw + x) * 4;
                for (var k = 0; k < 4; k++)
                    target[at + k] = (byte)((source[p00 + k] + source[p01 + k] + source[p10 + k] + source[p11 + k] + 2) >> 2);
            }
        }
    }

    private byte[] Premultiply(byte[] rgba)
    {
        if (_pixelScratch.Length != rgba.Length) _pixelScratch = new byte[rgba.Length];
        var o = _pixelScratch;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            o[i] = (byte)((rgba[i] * a + 127) / 255);
            o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            o[i + 3] = (byte)a;
        }
        return o;
    }

    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        UploadsThisFrame++;
        TotalUploads++;
        gpu.Version = mesh.Version;
        var n = mesh.VertexCount;
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var colors = mesh.Colors;
        if (_vertexScratch.Length < n) _vertexScratch = new MeshVertex[Math.Max(n, _vertexScratch.Length * 2)];
        var vs = _vertexScratch;
        var hasNormals = normals.Length == n;
        var hasUv = uv.Length == n;
        var hasColors = colors.Length == n;
        for (var i = 0; i < n; i++)
        {
            ref var v = ref vs[i];
            var p = positions[i];
            v.Position = new(p.X, p.Y, p.Z);
            var nn = hasNormals ? normals[i] : System.Numerics.Vector3.UnitY;
            v.Normal = new(nn.X, nn.Y, nn.Z);
            // Loam's v runs up the picture; texture rows are stored from the top.
            v.TextureCoordinate = hasUv ? new(uv[i].X, 1f - uv[i].Y) : default;
            v.Color = hasColors ? colors[i].ToXna() : XnaColor.White;
        }

        var subCount = mesh.SubMeshCount;
        if (gpu.SubMeshStart.Length != subCount)
        {
            gpu.SubMeshStart = new int[subCount];
            gpu.SubMeshPrimitives = new int[subCount];
        }
        var total = 0;
        for (var s = 0; s < subCount; s++) total += mesh.GetTriangles(s).Length;
        if (_indexScratch.Length < total) _indexScratch = new int[Math.Max(total, _indexScratch.Length * 2)];
        var at = 0;
        for (var s = 0; s < subCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            gpu.SubMeshStart[s] = at;
            gpu.SubMeshPrimitives[s] = tris.Length / 3;
            tris.CopyTo(_indexScratch, at);
            at += tris.Length;
        }

        if (n == 0 || total == 0)
        {
            gpu.Dispose();
            gpu.VertexCapacity = gpu.IndexCapacity = 0;
            Array.Clear(gpu.SubMeshPrimitives);
            return;
        }

        var dynamic = mesh.IsDynamic;
        if (gpu.Vertices is null || gpu.VertexCapacity < n || (gpu.Vertices is DynamicVertexBuffer) != dynamic)
        {
            gpu.Vertices?.Dispose();
            // Changing meshes get room to grow so that most edits reuse the buffer.
            var capacity = dynamic ? Math.Max(n, n + n / 2) : n;
            gpu.Vertices = dynamic
                ? new DynamicVertexBuffer(_device, MeshVertex.Declaration, capacity, BufferUsage.WriteOnly)
                : new VertexBuffer(_device, MeshVertex.Declaration, capacity, BufferUsage.WriteOnly);
            gpu.VertexCapacity = capacity;
        }
        if (gpu.Vertices is DynamicVertexBuffer dvb) dvb.SetData(vs, 0, n, SetDataOptions.Discard);
        else gpu.Vertices.SetData(vs, 0, n);

        var wide = n > ushort.MaxValue;
        if (gpu.Indices is null || gpu.IndexCapacity < total || gpu.ThirtyTwoBit != wide || (gpu.Indices is DynamicIndexBuffer) != dynamic)
        {
            gpu.Indices?.Dispose();
            var capacity = dynamic ? Math.Max(total, total + total / 2) : total;
            var size = wide ? IndexElementSize.ThirtyTwoBits : IndexElementSize.SixteenBits;
            gpu.Indices = dynamic
                ? new DynamicIndexBuffer(_device, size, capacity, BufferUsage.WriteOnly)
                : new IndexBuffer(_device, size, capacity, BufferUsage.WriteOnly);
            gpu.IndexCapacity = capacity;
            gpu.ThirtyTwoBit = wide;
        }
        if (wide)
        {
            SetIndices(gpu.Indices, _indexScratch, total);
        }
        else
        {
            if (_shortScratch.Length < total) _shortScratch = new ushort[Math.Max(total, _shortScratch.Length * 2)];
            for (var i = 0; i < total; i++) _shortScratch[i] = (ushort)_indexScratch[i];
            SetIndices(gpu.Indices, _shortScratch, total);
        }
    }

    private static void SetIndices<T>(IndexBuffer buffer, T[] data, int count) where T : struct
    {
        if (buffer is DynamicIndexBuffer d) d.SetData(data, 0, count, SetDataOptions.Discard);
        else buffer.SetData(data, 0, count);
    }

    private void Evict()
    {
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsedFrame > EvictAfterFrames) _evict.Add(mesh);
        foreach (var mesh in _evict)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
        _evict.Clear();
    }
}
