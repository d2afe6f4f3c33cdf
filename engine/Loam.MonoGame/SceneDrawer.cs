using Loam.Particles;
using Loam.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Camera = Loam.Rendering.Camera;
using LoamColor = Loam.Rendering.Color;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Loam.MonoGame;

/// <summary>
/// Draws the 3D scene of an engine with the built-in effect: for each camera (by depth) opaque sub-meshes front to
/// back (still ones merged and small moving ones batched by <see cref="MeshBatcher"/>; a mesh with coarser stand-ins
/// shows the one its size on screen calls for, see <see cref="Mesh.Lods"/>), the sky gradient behind
/// them (the first camera's, where they left the view empty), transparent ones back to front, then trails and
/// particles as camera-facing strips and quads. Lighting is per vertex from up to three directional lights plus ambient, with distance fog.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private static readonly RasterizerState CullBack = RasterizerState.CullCounterClockwise;

    private readonly GraphicsDevice _device;
    private readonly GpuCache _cache;
    private readonly BasicEffect _mesh;
    private readonly BasicEffect _flat;
    private readonly XnaTexture2D _dot;
    private readonly XnaTexture2D _white;
    private readonly MeshBatcher _batcher;
    private readonly Func<MeshBatcher.MovingPart, DrawItem?> _drawAlone;
    // Kept as delegates: sorting through a comparer object makes a new delegate every time.
    private readonly Comparison<DrawItem> _nearestFirst = new ItemComparer(false).Compare;
    private readonly Comparison<DrawItem> _farthestFirst = new ItemComparer(true).Compare;
    private readonly VertexPositionColor[] _sky = new VertexPositionColor[4];
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount;
    private int _transparentCount;
    private Camera?[] _cameras = new Camera?[4];
    private VertexPositionColorTexture[] _quads = new VertexPositionColorTexture[4 * 256];
    private short[] _quadIndices = [];
    private VertexPositionColorTexture[] _strip = new VertexPositionColorTexture[128];

    public SceneDrawer(GraphicsDevice device, GpuCache cache)
    {
        _device = device;
        _cache = cache;
        _batcher = new MeshBatcher(device);
        _drawAlone = DrawAlone;
        _mesh = new BasicEffect(device) { SpecularColor = Vector3.Zero, SpecularPower = 16f, PreferPerPixelLighting = false };
        _flat = new BasicEffect(device) { LightingEnabled = false, VertexColorEnabled = true };
        _dot = MakeDot(device, 32);
        _white = new XnaTexture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
        BuildQuadIndices(4096);
    }

    /// <summary>Mesh draws of the last frame (a merge or a batch of moving parts counts once per run it draws).</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Merges still meshes and batches small moving ones (off: every renderer draws on its own).</summary>
    public MeshBatcher Batcher => _batcher;

    /// <summary>Draws a mesh's coarser stand-in (<see cref="Mesh.Lods"/>) where it is small on screen (off: always the mesh itself).</summary>
    public bool UseLods
    {
        get => _batcher.UseLods;
        set => _batcher.UseLods = value;
    }

    /// <summary>Renderers drawn with a coarser stand-in of their mesh in the last frame.</summary>
    public int LodDraws { get; private set; }

    /// <summary>Hands the first half of each camera's opaque triangles to the driver before drawing the rest (see <see cref="GlFlush"/>).</summary>
    public bool FlushHalfway { get; set; } = true;

    /// <summary>Times the last frame handed its draws over early.</summary>
    public int Flushes { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        MeshDraws = 0;
        LodDraws = 0;
        Flushes = 0;
        var graphics = engine.Graphics;
        var atmosphere = graphics.Atmosphere;
        var cameraCount = 0;
        foreach (var c in graphics.Cameras)
        {
            if (c is null || !c.IsActiveAndEnabled) continue;
            if (cameraCount == _cameras.Length) Array.Resize(ref _cameras, cameraCount * 2);
            _cameras[cameraCount++] = c;
        }
        // Stable by depth, keeping enable order among equals.
        for (var i = 1; i < cameraCount; i++)
        {
            var c = _cameras[i]!;
            var j = i - 1;
            while (j >= 0 && _cameras[j]!.Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }

        _batcher.BeginFrame(graphics);
        _device.Viewport = new Viewport(0, 0, width, height);
        if (cameraCount == 0)
        {
            DrawSky(atmosphere, false);
            return;
        }
        for (var i = 0; i < cameraCount; i++)
        {
            var camera = _cameras[i]!;
            var skyBehind = false;
            if (i == 0)
            {
                if (!camera.ClearWithSky) _device.Clear(camera.BackgroundColor.ToXna());
                else skyBehind = true;
            }
            _device.Clear(ClearOptions.DepthBuffer | ClearOptions.Stencil, XnaColor.Transparent, 1f, 0);
            DrawCamera(engine, camera, atmosphere, width, height, skyBehind);
        }
        Array.Clear(_cameras, 0, cameraCount);
    }

    public void Dispose()
    {
        _batcher.Dispose();
        _mesh.Dispose();
        _flat.Dispose();
        _dot.Dispose();
        _white.Dispose();
    }

    /// <summary>
    /// The sky gradient over the whole view; <paramref name="behind"/> draws it at the far end of the depth range
    /// after the opaque surfaces, so that only the pixels they left empty are shaded, with the same colours.
    /// </summary>
    private void DrawSky(SceneAtmosphere atmosphere, bool behind)
    {
        if (!behind) _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, atmosphere.SkyHorizonColor.ToXna(), 1f, 0);
        var top = atmosphere.SkyTopColor.ToXna();
        var bottom = atmosphere.SkyHorizonColor.ToXna();
        // Just inside the far end, so that clipping keeps it and the cleared depth lets it through.
        var z = behind ? 1f - 1e-6f : 0f;
        _sky[0] = new VertexPositionColor(new Vector3(-1, 1, z), top);
        _sky[1] = new VertexPositionColor(new Vector3(1, 1, z), top);
        _sky[2] = new VertexPositionColor(new Vector3(-1, -1, z), bottom);
        _sky[3] = new VertexPositionColor(new Vector3(1, -1, z), bottom);
        _flat.World = _flat.View = _flat.Projection = Matrix.Identity;
        _flat.TextureEnabled = false;
        _flat.FogEnabled = false;
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = behind ? DepthStencilState.DepthRead : DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _flat.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _sky, 0, 2);
    }

    private void DrawCamera(Engine engine, Camera camera, SceneAtmosphere atmosphere, int width, int height, bool skyBehind)
    {
        var aspect = height > 0 ? width / (float)height : 1f;
        var view = camera.WorldToCameraMatrix;
        var projection = camera.GetProjectionMatrix(aspect);
        var frustum = new Frustum(view * projection);
        // The built-in effect works out fog and eye vectors in a view space whose visible side is −z; the same
        // view-projection product, split with z mirrored in between, gives it that without changing the picture.
        var mirror = Num.Matrix4x4.CreateScale(1f, 1f, -1f);
        var xView = (view * mirror).ToXna();
        var xProjection = (mirror * projection).ToXna();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;

        CollectMeshes(frustum, eye, forward, MeshLod.PixelsPerUnit(camera.FieldOfView, height));
        SetupMeshEffect(engine.Graphics, atmosphere, xView, xProjection);

        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = CullBack;
        _opaque.AsSpan(0, _opaqueCount).Sort(_nearestFirst);
        // A software renderer sets up triangles on this thread and shades them on its own only once handed them:
        // the nearest half (by triangles) goes over first and is shaded while the rest is set up.
        long triangles = 0, sent = 0;
        for (var i = 0; i < _opaqueCount; i++) triangles += _opaque[i].Primitives;
        var flushed = !FlushHalfway || triangles == 0;
        for (var i = 0; i < _opaqueCount; i++)
        {
            DrawItemNow(in _opaque[i]);
            sent += _opaque[i].Primitives;
            if (flushed || sent * 2 < triangles) continue;
            flushed = true;
            if (!GlFlush.Available) continue;
            GlFlush.Now();
            Flushes++;
        }
        if (skyBehind)
        {
            DrawSky(atmosphere, true);
            _device.RasterizerState = CullBack;
        }

        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _transparent.AsSpan(0, _transparentCount).Sort(_farthestFirst);
        for (var i = 0; i < _transparentCount; i++) DrawItemNow(in _transparent[i]);

        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
        _opaqueCount = _transparentCount = 0;

        SetupFlatEffect(atmosphere, xView, xProjection);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        DrawTrails(engine.Graphics, eye);
        DrawParticles(engine.Graphics, right, up);
    }

    private void CollectMeshes(Frustum frustum, Num.Vector3 eye, Num.Vector3 forward, float pixelsPerUnit)
    {
        var lods = _batcher.UseLods;
        _batcher.CollectMerged(frustum, eye, forward, ref _opaque, ref _opaqueCount);
        var loose = _batcher.LooseRenderers;
        for (var i = 0; i < loose.Count; i++)
        {
            var (r, merged) = loose[i];
            if (!r.IsActiveAndEnabled || !r.Visible) continue;
            var mesh = r.Filter?.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var box = mesh.Bounds.Transformed(world);
            if (!frustum.Intersects(box)) continue;
            // Sorted and culled by the mesh's own box; only the triangles drawn are the stand-in's.
            if (lods && mesh.Lods.Count > 0)
            {
                var shown = mesh.ForPixels(MeshLod.ScreenPixels(mesh.Bounds, world, eye, forward, pixelsPerUnit));
                if (!ReferenceEquals(shown, mesh))
                {
                    if (shown.VertexCount == 0) continue;
                    mesh = shown;
                    LodDraws++;
                }
            }
            var materials = r.SharedMaterials;
            if (materials is null || materials.Length == 0) continue;
            var depth = Num.Vector3.Dot(box.Center - eye, forward);
            var subs = Math.Min(mesh.SubMeshCount, materials.Length);
            GpuMesh? gpu = null;
            var xWorld = default(Matrix);
            for (var s = 0; s < subs; s++)
            {
                var material = materials[s];
                if (material is null || (s < 64 && (merged & (1UL << s)) != 0)) continue;
                // Opaque parts sort by their box's nearest point, transparent ones by its centre's depth.
                var near = MeshBatcher.NearDepth(box, eye);
                if (!material.Transparent && _batcher.TryAddMoving(r, mesh, s, material, world, near)) continue;
                if (gpu is null)
                {
                    gpu = _cache.GetMesh(mesh);
                    if (gpu.Vertices is null) break;
                    xWorld = world.ToXna();
                }
                if (gpu.SubMeshPrimitives[s] == 0) continue;
                var item = new DrawItem(gpu.Vertices!, gpu.Indices!, gpu.SubMeshStart[s], gpu.SubMeshPrimitives[s], material, material.Transparent ? depth : near, xWorld);
                if (material.Transparent) MeshBatcher.Add(ref _transparent, ref _transparentCount, item);
                else MeshBatcher.Add(ref _opaque, ref _opaqueCount, item);
            }
        }
        _batcher.FlushMoving(ref _opaque, ref _opaqueCount, _drawAlone);
    }

    // A moving part that found no others of its look: its own mesh's draw.
    private DrawItem? DrawAlone(MeshBatcher.MovingPart part)
    {
        var gpu = _cache.GetMesh(part.Mesh);
        if (gpu.Vertices is null || gpu.SubMeshPrimitives[part.SubMesh] == 0) return null;
        return new DrawItem(gpu.Vertices, gpu.Indices!, gpu.SubMeshStart[part.SubMesh], gpu.SubMeshPrimitives[part.SubMesh], part.Material, part.Depth, part.World.ToXna());
    }

    private void SetupMeshEffect(RenderWorld graphics, SceneAtmosphere atmosphere, Matrix view, Matrix projection)
    {
        var e = _mesh;
        e.View = view;
        e.Projection = projection;
        e.AmbientLightColor = atmosphere.AmbientColor.Rgb();
        ApplyFog(e, atmosphere);
        var lights = graphics.Lights;
        var slot = 0;
        foreach (var l in lights)
        {
            if (l is null || !l.IsActiveAndEnabled || slot == 3) continue;
            var target = slot == 0 ? e.DirectionalLight0 : slot == 1 ? e.DirectionalLight1 : e.DirectionalLight2;
            var d = l.Direction;
            target.Enabled = true;
            target.Direction = d.LengthSquared() > 0 ? Vector3.Normalize(d.ToXna()) : Vector3.Down;
            target.DiffuseColor = (l.Color * l.Intensity).Rgb();
            // The light's own colour; only materials with a specular colour show a highlight.
            target.SpecularColor = l.Color.Rgb();
            slot++;
        }
        for (; slot < 3; slot++)
        {
            var target = slot == 0 ? e.DirectionalLight0 : slot == 1 ? e.DirectionalLight1 : e.DirectionalLight2;
            target.Enabled = false;
        }
    }

    private static void ApplyFog(BasicEffect e, SceneAtmosphere atmosphere)
    {
        e.FogEnabled = atmosphere.FogEnabled && atmosphere.FogEnd > atmosphere.FogStart;
        e.FogColor = atmosphere.FogColor.Rgb();
        e.FogStart = atmosphere.FogStart;
        e.FogEnd = atmosphere.FogEnd;
    }

    private void DrawItemNow(in DrawItem item)
    {
        var e = _mesh;
        var m = item.Material;
        var c = m.Color;
        e.World = item.World;
        e.DiffuseColor = c.Rgb();
        e.Alpha = m.Transparent ? Math.Clamp(c.A, 0f, 1f) : 1f;
        e.EmissiveColor = m.Emission.Rgb();
        e.LightingEnabled = m.Lit;
        // A highlight needs per-pixel lighting to sit round on a curved surface; the rest stays per vertex.
        var specular = m.Specular.Rgb();
        e.SpecularColor = specular;
        e.SpecularPower = m.Shininess;
        e.PreferPerPixelLighting = specular != Vector3.Zero;
        e.VertexColorEnabled = true;
        if (m.Texture is { } texture)
        {
            e.TextureEnabled = true;
            e.Texture = _cache.GetTexture(texture);
            _device.SamplerStates[0] = SamplerState.LinearWrap;
        }
        else
        {
            e.TextureEnabled = false;
        }
        _device.SetVertexBuffer(item.Vertices);
        _device.Indices = item.Indices;
        e.CurrentTechnique.Passes[0].Apply();
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, item.StartIndex, item.Primitives);
        MeshDraws++;
    }

    private void SetupFlatEffect(SceneAtmosphere atmosphere, Matrix view, Matrix projection)
    {
        _flat.World = Matrix.Identity;
        _flat.View = view;
        _flat.Projection = projection;
        _flat.TextureEnabled = true;
        ApplyFog(_flat, atmosphere);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
    }

    private void DrawTrails(RenderWorld graphics, Num.Vector3 eye)
    {
        foreach (var trail in graphics.Trails)
        {
            if (trail is null || !trail.IsActiveAndEnabled) continue;
            var recorded = trail.PositionCount;
            var head = trail.Transform.Position;
            var points = recorded + 1;
            if (points < 2) continue;
            if (_strip.Length < points * 2) _strip = new VertexPositionColorTexture[points * 2 * 2];
            var life = MathF.Max(trail.Lifetime, 1e-4f);
            var tint = trail.Material?.Color ?? LoamColor.White;
            // Point k runs from the object (k = 0) back to the oldest recorded point.
            for (var k = 0; k < points; k++)
            {
                var p = Point(trail, k, head);
                var prev = Point(trail, Math.Max(0, k - 1), head);
                var next = Point(trail, Math.Min(points - 1, k + 1), head);
                var along = prev - next;
                var toEye = eye - p;
                var side = Num.Vector3.Cross(along, toEye);
                side = side.LengthSquared() > 1e-12f ? Num.Vector3.Normalize(side) : Num.Vector3.UnitX;
                var t = k == 0 ? 0f : Math.Clamp(trail.GetAge(recorded - k) / life, 0f, 1f);
                var width = trail.StartWidth + (trail.EndWidth - trail.StartWidth) * t;
                var colour = (LoamColor.Lerp(trail.StartColor, trail.EndColor, t) * tint).Premultiplied();
                var half = side * (width * 0.5f);
                _strip[2 * k] = new VertexPositionColorTexture((p - half).ToXna(), colour, new Vector2(t, 0));
                _strip[2 * k + 1] = new VertexPositionColorTexture((p + half).ToXna(), colour, new Vector2(t, 1));
            }
            _flat.Texture = trail.Material?.Texture is { } tex ? _cache.GetTexture(tex) : _white;
            _flat.CurrentTechnique.Passes[0].Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _strip, 0, points * 2 - 2);
        }
    }

    private static Num.Vector3 Point(TrailRenderer trail, int k, Num.Vector3 head) =>
        k == 0 ? head : trail.GetPosition(trail.PositionCount - k);

    private void DrawParticles(RenderWorld graphics, Num.Vector3 right, Num.Vector3 up)
    {
        foreach (var system in graphics.ParticleSystems)
        {
            if (system is null || !system.IsActiveAndEnabled || system.ParticleCount == 0) continue;
            var particles = system.Particles;
            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? system.Transform.LocalToWorldMatrix : Num.Matrix4x4.Identity;
            var tint = system.Material?.Color ?? LoamColor.White;
            _flat.Texture = system.Material?.Texture is { } tex ? _cache.GetTexture(tex) : _dot;
            _flat.CurrentTechnique.Passes[0].Apply();
            var maxQuads = _quadIndices.Length / 6;
            for (var start = 0; start < particles.Length; start += maxQuads)
            {
                var n = Math.Min(maxQuads, particles.Length - start);
                if (_quads.Length < n * 4) _quads = new VertexPositionColorTexture[n * 4];
                for (var i = 0; i < n; i++)
                {
                    ref readonly var p = ref particles[start + i];
                    var centre = local ? Num.Vector3.Transform(p.Position, toWorld) : p.Position;
                    var half = system.GetSize(in p) * 0.5f;
                    var r = right * half;
                    var u = up * half;
                    var colour = (system.GetColor(in p) * tint).Premultiplied();
                    var q = i * 4;
                    _quads[q] = new VertexPositionColorTexture((centre - r + u).ToXna(), colour, new Vector2(0, 0));
                    _quads[q + 1] = new VertexPositionColorTexture((centre + r + u).ToXna(), colour, new Vector2(1, 0));
                    _quads[q + 2] = new VertexPositionColorTexture((centre + r - u).ToXna(), colour, new Vector2(1, 1));
                    _quads[q + 3] = new VertexPositionColorTexture((centre - r - u).ToXna(), colour, new Vector2(0, 1));
                }
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _quads, 0, n * 4, _quadIndices, 0, n * 2);
            }
        }
    }

    private void BuildQuadIndices(int quads)
    {
        _quadIndices = new short[quads * 6];
        for (var i = 0; i < quads; i++)
        {
            var v = (short)(i * 4);
            var o = i * 6;
            _quadIndices[o] = v;
            _quadIndices[o + 1] = (short)(v + 1);
            _quadIndices[o + 2] = (short)(v + 2);
            _quadIndices[o + 3] = v;
            _quadIndices[o + 4] = (short)(v + 2);
            _quadIndices[o + 5] = (short)(v + 3);
        }
    }

    // A soft round spot, premultiplied, for particles without a texture of their own.
    private static XnaTexture2D MakeDot(GraphicsDevice device, int size)
    {
        var data = new XnaColor[size * size];
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                data[y * size + x] = new XnaColor(a, a, a, a);
            }
        var t = new XnaTexture2D(device, size, size);
        t.SetData(data);
        return t;
    }

    private sealed class ItemComparer(bool backToFront) : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (backToFront)
            {
                var q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
                return q != 0 ? q : b.Depth.CompareTo(a.Depth);
            }
            return a.Depth.CompareTo(b.Depth);
        }
    }
}
