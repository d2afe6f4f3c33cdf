using System.Numerics;
using Graft.Launch;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Splines;

namespace Graft.Editor;

/// <summary>
/// Draws, on the road, the line the careful bot means to ride and, before each pickup it wants, the funnel of places
/// from which the steering at this ride's speed can still reach it: green where the pickup before it lies inside
/// the funnel, red where it does not, so a gap nobody can steer across shows before anyone rides it.
/// </summary>
public sealed class CorridorView
{
    private const float Lift = 0.04f;
    private readonly Scene _level;
    private SceneObject? _root;

    public CorridorView(Scene level) => _level = level;

    /// <summary>The pickups the steering cannot reach from the one before: (distance along the road, lateral place).</summary>
    public List<Vector2> Unreachable { get; } = [];

    /// <summary>Lateral units the steering can cover per unit along the road at this ride's speed.</summary>
    public static float Reach(Scene level)
    {
        var turn = level.FindFirst<PL_MoveTurn>(includeInactive: true)!;
        var move = level.FindFirst<PL_Move>(includeInactive: true)!;
        return turn.widthWay * turn.maxOffsideLeftRight_1sec / MathF.Max(move.maxSpeed, 0.01f);
    }

    /// <summary>The places the careful rider wants, in order along the road: drops, good openings, target toppers.</summary>
    public static List<Vector2> Wants(Scene level, SplinePath path)
    {
        var wants = new List<Vector2>();
        void Want(Vector3 world, float across = 0f)
        {
            var (d, x) = TrackLine.OnTrack(path, world);
            wants.Add(new Vector2(d, Math.Clamp(x + across, -LevelEditor.Corridor, LevelEditor.Corridor)));
        }
        foreach (var drop in level.FindAll<Sub_waterDrop>()) Want(drop.Transform.Position);
        foreach (var gate in level.FindAll<Sub_gate>()) Want(gate.Transform.Position, (gate.isRightGateGood ? gate.gateRight : gate.gateLeft).LocalPosition.X);
        foreach (var gate in level.FindAll<Sub_color>()) Want(gate.Transform.Position, (gate.isRightGood ? gate.gateRight : gate.gateLeft).LocalPosition.X);
        var catalogue = level.FindFirst<LevelManager>(includeInactive: true);
        foreach (var top in level.FindAll<Sub_top>())
            if (catalogue is not null && top.nListAllTop == catalogue.Target_nListAllTop) Want(top.Transform.Position);
        wants.Sort((a, b) => a.X.CompareTo(b.X));
        return wants;
    }

    /// <summary>Draws (again) the line and the funnels for the level as it stands.</summary>
    public void Draw()
    {
        Hide();
        var path = _level.Find("Track")?.GetComponent<SplinePath>();
        var follower = _level.FindFirst<SplineFollower>(includeInactive: true);
        if (path is null || follower is null) return;
        var k = Reach(_level);
        var good = new MeshBuilder();
        var bad = new MeshBuilder();
        Unreachable.Clear();
        var from = new Vector2(follower.Distance, 0f);
        foreach (var want in Wants(_level, path))
        {
            if (want.X - from.X < 0.05f && MathF.Abs(want.Y - from.Y) < 0.3f) { from = want; continue; }
            var reachable = MathF.Abs(want.Y - from.Y) <= k * (want.X - from.X) + 0.05f;
            if (!reachable) Unreachable.Add(want);
            var into = reachable ? good : bad;
            // The funnel narrows to the pickup: at distance d the steering must be within k (want - d) of it.
            var start = MathF.Max(from.X, want.X - 2f * LevelEditor.Corridor / MathF.Max(k, 1e-3f));
            for (var d = start; d < want.X - 1e-3f; d += 0.5f)
            {
                var d2 = MathF.Min(d + 0.5f, want.X);
                into.Band(path, d, d2, Interval(want, k, d), Interval(want, k, d2));
            }
            if (!reachable) into.Band(path, want.X - 0.3f, want.X + 0.3f, (want.Y - 0.3f, want.Y + 0.3f), (want.Y - 0.3f, want.Y + 0.3f));
            from = want;
        }
        var line = new MeshBuilder();
        var points = TrackLine.Careful(_level).Points;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            for (var d = a.X; d < b.X - 1e-3f; d += 0.5f)
            {
                var d2 = MathF.Min(d + 0.5f, b.X);
                float At(float t) => b.X - a.X < 1e-4f ? b.Y : a.Y + (b.Y - a.Y) * (t - a.X) / (b.X - a.X);
                line.Band(path, d, d2, (At(d) - 0.05f, At(d) + 0.05f), (At(d2) - 0.05f, At(d2) + 0.05f), lift: 2 * Lift);
            }
        }
        _root = _level.CreateObject("Editor Corridor");
        Show(good, new Color(0.2f, 0.9f, 0.35f, 0.35f), "Reachable");
        Show(bad, new Color(1f, 0.15f, 0.1f, 0.6f), "Unreachable");
        Show(line, new Color(1f, 1f, 1f, 0.9f), "Bot Line");
    }

    /// <summary>Takes the drawing away.</summary>
    public void Hide()
    {
        if (_root is { IsDestroyed: false }) Scene.Destroy(_root);
        _root = null;
    }

    private static (float, float) Interval(Vector2 want, float k, float d)
    {
        var half = k * (want.X - d);
        return (MathF.Max(-LevelEditor.Corridor, want.Y - half), MathF.Min(LevelEditor.Corridor, want.Y + half));
    }

    private void Show(MeshBuilder builder, Color color, string name)
    {
        if (builder.Empty) return;
        var o = _level.CreateObject(name, _root!.Transform);
        o.AddComponent<MeshFilter>().Mesh = builder.Build(name);
        var material = new Material(name) { Color = color, Lit = false, Transparent = true, RenderQueue = 3100 };
        o.AddComponent<MeshRenderer>().SharedMaterials = [material];
    }

    private sealed class MeshBuilder
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<int> _triangles = [];

        public bool Empty => _vertices.Count == 0;

        // A quad across the road between two distances, each edge from one lateral place to another.
        public void Band(SplinePath path, float d0, float d1, (float L, float R) at0, (float L, float R) at1, float lift = Lift)
        {
            if (at0.L > at0.R && at1.L > at1.R) return;
            var s0 = path.Sample(d0);
            var s1 = path.Sample(d1);
            var i = _vertices.Count;
            var up = Vector3.UnitY * lift;
            _vertices.Add(s0.Position + s0.Right * at0.L + up);
            _vertices.Add(s0.Position + s0.Right * at0.R + up);
            _vertices.Add(s1.Position + s1.Right * at1.R + up);
            _vertices.Add(s1.Position + s1.Right * at1.L + up);
            // Both windings, so the band shows from above whatever the renderer culls.
            _triangles.AddRange([i, i + 2, i + 1, i, i + 3, i + 2, i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { Vertices = [.. _vertices], Normals = [.. _vertices.Select(_ => Vector3.UnitY)], Triangles = [.. _triangles] };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
