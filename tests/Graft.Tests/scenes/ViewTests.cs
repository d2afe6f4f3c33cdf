using System.Numerics;
using Bramble;
using Graft.Launch;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;
using Xunit.Abstractions;

namespace Graft.Tests.scenes;

/// <summary>
/// What the camera shows along a careful ride of every shipped level, frame by frame, in a tall and a wide window:
/// the rider and the tree's top are on the screen, no drawn solid part of a gate or of the scenery lies on the line
/// from the camera to either, no such part covers more than a fifth of the screen, and the target panel stays off the
/// middle of the road ahead.
/// </summary>
public abstract class ViewTests(ITestOutputHelper output)
{
    /// <summary>Parts at least this opaque hide what is behind them.</summary>
    private const float Solid = 0.5f;

    private const float MaxShare = 0.2f;

    /// <summary>Every level in one window shape.</summary>
    protected static TheoryData<int, int, int> AllLevels(int width, int height)
    {
        var rows = new TheoryData<int, int, int>();
        for (var level = 1; level <= 10; level++) rows.Add(level, width, height);
        return rows;
    }

    protected void Ride(int level, int width, int height, int seed = 11)
    {
        Rand.Seed(seed);
        using var g = new ShippedGame(beforeBoot: d => d.SetDataMain(DataMainPeremen.nLevel, level, false));
        g.Engine.Screen.Width = width;
        g.Engine.Screen.Height = height;
        Assert.True(g.RunUntilLevelShows(), $"level {level} opened");
        var parts = Parts(g.Level);
        Assert.NotEmpty(parts);
        var camera = g.Engine.Graphics.MainCamera!;
        var problems = new List<string>();
        var frames = 0;
        Assert.True(g.Ride(Autoplay.CarefulPlayer, 90f, () =>
        {
            frames++;
            if (problems.Count < 6) Check(g, camera, parts, width, height, frames, problems);
        }), "the ride reached a verdict");
        output.WriteLine($"level {level} at {width}x{height}: {frames} frames, {parts.Count} parts watched");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private sealed record Part(string Name, MeshRenderer? Renderer, RectTransform? Sign);

    // The gates' and the scenery's meshes and world-space pictures.
    private static List<Part> Parts(Scene level)
    {
        var roots = new List<SceneObject>();
        roots.AddRange(level.FindAll<Sub_gate>(true).Select(s => s.SceneObject));
        roots.AddRange(level.FindAll<Sub_color>(true).Select(s => s.SceneObject));
        foreach (var name in (string[])["Scenery", "Backdrop"])
            if (level.Find(name) is { } root) roots.Add(root);
        var parts = new List<Part>();
        foreach (var root in roots)
        {
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) parts.Add(new Part(r.SceneObject.Path, r, null));
            foreach (var c in root.GetComponentsInChildren<Canvas>(true))
                if (c.RenderMode == RenderMode.WorldSpace) parts.Add(new Part(c.SceneObject.Path, null, c.SceneObject.GetComponent<RectTransform>()));
        }
        return parts;
    }

    private static void Check(ShippedGame g, Camera camera, List<Part> parts, int width, int height, int frame, List<string> problems)
    {
        var player = g.Player;
        var eye = camera.Transform.Position;
        var rider = player.pl_Mesh.Transform.Position + new Vector3(0, 0.9f, 0);
        var tree = player.pl_MeshTree;
        var top = tree.GOB_allTree.Transform.TransformPoint(new Vector3(0, tree.Get_topPoint(), 0));
        var at = $"frame {frame} (z {player.Transform.Position.Z:0.0})";
        foreach (var (name, p) in (ReadOnlySpan<(string, Vector3)>)[("rider", rider), ("tree top", top)])
        {
            var s = camera.WorldToViewportPoint(p);
            if (s.Z <= 0 || s.X < 0 || s.X > 1 || s.Y < 0 || s.Y > 1) problems.Add($"{at}: the {name} is off the screen at {s}");
        }
        RoadUnderPanel(g, camera, at, problems);
        var viewProjection = camera.ViewProjectionMatrix;
        var frustum = new Frustum(viewProjection);
        foreach (var part in parts)
        {
            // Outside the view a part neither hides the rider nor covers anything; its box's outline bounds its share.
            if (!Box(part, out var box) || !frustum.Intersects(box)) continue;
            var near = Outline(box, viewProjection) > MaxShare;
            var onLine = Near(box, eye, rider) || Near(box, eye, top);
            if (!near && !onLine) continue;
            if (!Triangles(part, out var tris)) continue;
            foreach (var (name, p) in (ReadOnlySpan<(string, Vector3)>)[("rider", rider), ("tree top", top)])
                if (Crosses(tris, eye, p)) problems.Add($"{at}: {part.Name} is on the line to the {name}");
            if (!near) continue;
            var share = Share(tris, viewProjection, width, height);
            if (share > MaxShare) problems.Add($"{at}: {part.Name} covers {share:P0} of the screen");
        }
    }

    // The middle of the road from a few units ahead of the rider to the far distance must not run under the panel.
    private static void RoadUnderPanel(ShippedGame g, Camera camera, string at, List<string> problems)
    {
        if (g.Get<CanvasGroup>("TargetPanel").Alpha < Solid) return;
        var back = g.Get<RectTransform>("TargetPanel/Back");
        Span<Vector3> c = stackalloc Vector3[4];
        back.GetWorldCorners(c);
        var follower = g.Get<Loam.Splines.SplineFollower>();
        var path = follower.Path!;
        for (var d = 6f; d <= 30f; d += 2f)
        {
            var p = camera.WorldToScreenPoint(path.GetPosition(follower.Distance + d) + new Vector3(0, 0.3f, 0));
            if (p.Z > 0 && p.X > c[0].X && p.X < c[2].X && p.Y > c[0].Y && p.Y < c[2].Y)
            {
                problems.Add($"{at}: the road {d:0} ahead runs under the target panel");
                return;
            }
        }
    }

    private static bool Box(Part part, out Bounds box)
    {
        if (part.Renderer is { } r) return r.TryGetWorldBounds(out box);
        Span<Vector3> c = stackalloc Vector3[4];
        part.Sign!.GetWorldCorners(c);
        box = Bounds.FromMinMax(Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3])), Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3])));
        return true;
    }

    private static bool Near(Bounds box, Vector3 a, Vector3 b) =>
        box.Min.X <= MathF.Max(a.X, b.X) && box.Max.X >= MathF.Min(a.X, b.X) &&
        box.Min.Y <= MathF.Max(a.Y, b.Y) && box.Max.Y >= MathF.Min(a.Y, b.Y) &&
        box.Min.Z <= MathF.Max(a.Z, b.Z) && box.Max.Z >= MathF.Min(a.Z, b.Z);

    // The share of the screen the box's outline covers; a box reaching behind the camera counts as all of it.
    private static float Outline(Bounds box, Matrix4x4 viewProjection)
    {
        float minX = 1, minY = 1, maxX = -1, maxY = -1;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(c, 1), viewProjection);
            if (clip.W < 0.05f) return 1f;
            minX = MathF.Min(minX, clip.X / clip.W); maxX = MathF.Max(maxX, clip.X / clip.W);
            minY = MathF.Min(minY, clip.Y / clip.W); maxY = MathF.Max(maxY, clip.Y / clip.W);
        }
        return MathF.Max(0, Math.Clamp(maxX, -1, 1) - Math.Clamp(minX, -1, 1)) * MathF.Max(0, Math.Clamp(maxY, -1, 1) - Math.Clamp(minY, -1, 1)) / 4f;
    }

    // The world triangles of a part while it draws solid; false when it is hidden or see-through.
    private static bool Triangles(Part part, out List<Vector3> tris)
    {
        tris = [];
        if (part.Renderer is { } r)
        {
            if (!r.IsActiveAndEnabled || !r.Visible || r.Filter?.Mesh is not { VertexCount: > 0 } mesh) return false;
            var opacity = r.SharedMaterials.Max(m => m.Transparent ? m.Color.A : 1f);
            if (opacity < Solid) return false;
            var world = r.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            for (var s = 0; s < mesh.SubMeshCount; s++)
                foreach (var i in mesh.GetTriangles(s))
                    tris.Add(Vector3.Transform(v[i], world));
            return true;
        }
        var sign = part.Sign!;
        if (!sign.SceneObject.ActiveInHierarchy) return false;
        var alpha = 1f;
        for (var t = sign.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha < Solid) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        sign.GetWorldCorners(c);
        tris.AddRange([c[0], c[1], c[2], c[0], c[2], c[3]]);
        return true;
    }

    private static bool Crosses(List<Vector3> tris, Vector3 from, Vector3 to)
    {
        var dir = to - from;
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            var e1 = tris[i + 1] - tris[i];
            var e2 = tris[i + 2] - tris[i];
            var h = Vector3.Cross(dir, e2);
            var det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - tris[i];
            var u = Vector3.Dot(s, h) / det;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            var v = Vector3.Dot(dir, q) / det;
            if (v < 0 || u + v > 1) continue;
            var t = Vector3.Dot(e2, q) / det;
            if (t >= 0 && t <= 1) return true;
        }
        return false;
    }

    // The share of a coarse grid of screen cells whose centres one of the triangles covers, after clipping each
    // triangle to the space in front of the camera.
    private static float Share(List<Vector3> tris, Matrix4x4 viewProjection, int width, int height)
    {
        const int cells = 64;
        var cols = width >= height ? cells : cells * width / height;
        var rows = width >= height ? cells * height / width : cells;
        var clip = new Vector4[tris.Count];
        for (var i = 0; i < tris.Count; i++) clip[i] = Vector4.Transform(new Vector4(tris[i], 1), viewProjection);
        var covered = new bool[cols * rows];
        var poly = new List<Vector4>(8);
        for (var i = 0; i + 2 < clip.Length; i += 3)
        {
            poly.Clear();
            ClipNear(clip[i], clip[i + 1], clip[i + 2], poly);
            if (poly.Count < 3) continue;
            var pts = poly.Select(p => new Vector2((p.X / p.W * 0.5f + 0.5f) * cols, (p.Y / p.W * 0.5f + 0.5f) * rows)).ToArray();
            for (var k = 1; k + 1 < pts.Length; k++) Fill(pts[0], pts[k], pts[k + 1], covered, cols, rows);
        }
        return covered.Count(c => c) / (float)covered.Length;
    }

    private static void ClipNear(Vector4 a, Vector4 b, Vector4 c, List<Vector4> into)
    {
        const float near = 0.05f;
        ReadOnlySpan<Vector4> v = [a, b, c];
        for (var i = 0; i < 3; i++)
        {
            var p = v[i];
            var q = v[(i + 1) % 3];
            if (p.W >= near) into.Add(p);
            if ((p.W >= near) != (q.W >= near)) into.Add(Vector4.Lerp(p, q, (near - p.W) / (q.W - p.W)));
        }
    }

    private static void Fill(Vector2 a, Vector2 b, Vector2 c, bool[] covered, int cols, int rows)
    {
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(cols - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(rows - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        static float Edge(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-9f) return;
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(b, c, p), w1 = Edge(c, a, p), w2 = Edge(a, b, p);
                if (area < 0) { w0 = -w0; w1 = -w1; w2 = -w2; }
                if (w0 >= 0 && w1 >= 0 && w2 >= 0) covered[y * cols + x] = true;
            }
    }
}

/// <summary>The shipped portrait window.</summary>
public sealed class TallViewTests(ITestOutputHelper output) : ViewTests(output)
{
    public static TheoryData<int, int, int> Rides() => AllLevels(540, 960);

    [Theory]
    [MemberData(nameof(Rides))]
    public void TheRiderAndTheTreeStayInSightAndNothingFillsTheView(int level, int width, int height) => Ride(level, width, height);
}

/// <summary>A landscape window, as full screen on most monitors.</summary>
public sealed class WideViewTests(ITestOutputHelper output) : ViewTests(output)
{
    public static TheoryData<int, int, int> Rides() => AllLevels(1280, 720);

    [Theory]
    [MemberData(nameof(Rides))]
    public void TheRiderAndTheTreeStayInSightAndNothingFillsTheView(int level, int width, int height) => Ride(level, width, height);
}

/// <summary>The narrowest and the widest shapes, on a road that bends and on the longest one.</summary>
public sealed class ExtremeViewTests(ITestOutputHelper output) : ViewTests(output)
{
    public static TheoryData<int, int, int> Rides() => new() { { 2, 540, 1260 }, { 2, 2520, 1080 }, { 10, 540, 1260 }, { 10, 2520, 1080 } };

    [Theory]
    [MemberData(nameof(Rides))]
    public void TheRiderAndTheTreeStayInSightAndNothingFillsTheView(int level, int width, int height) => Ride(level, width, height);
}

/// <summary>
/// A ride whose line runs exactly along the cut face of a saw gate's half tree (level 3's second gate with this
/// seed): the sight point lies on the face, where rounding once let the tree stand in front of the rider.
/// </summary>
public sealed class BrushedGateViewTests(ITestOutputHelper output) : ViewTests(output)
{
    [Theory]
    [InlineData(3, 1280, 720, 105)]
    public void TheRiderAndTheTreeStayInSightAndNothingFillsTheView(int level, int width, int height, int seed) => Ride(level, width, height, seed);
}
