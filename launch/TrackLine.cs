using System.Numerics;
using Loam.Scenes;
using Loam.Splines;

namespace Graft.Launch;

/// <summary>
/// A line along a level's road that a player means to ride, planned once when the level shows from what a person
/// reads off the screen: where the drops, gates, pickups and patches are, which opening shows the target tree or
/// the target colour, which topper and ball colour the target panel asks for. <see cref="Aim"/> feeds it to a
/// <see cref="SteeringBot"/>. Positions are taken along the path and across it, so a bending road plans as well as a
/// straight one.
/// </summary>
/// <remarks>
/// The careful line passes every drop, the good opening of every saw and colour gate, the lane of the target ball
/// colour and the target topper, and bends around toxic patches, other toppers and balls of other colours. The
/// careless line keeps to the middle of the road and runs into every toxic patch.
/// </remarks>
public sealed class TrackLine
{
    /// <summary>Half width of the tree's trigger, which every clearance adds to.</summary>
    private const float TreeRadius = 0.3f;

    /// <summary>How far into the corridor the line goes (the wall is at 1).</summary>
    private const float Reach = 0.95f;

    /// <summary>How far ahead along the road the steering aims: the frame or two the drag takes to land.</summary>
    public const float Lead = 0.2f;

    /// <summary>
    /// The steepest the line may cross the road, in lateral units per unit along it: the steering's lateral speed over
    /// the riding speed (two thirds at the start speed, less once wins have sped the ride up), and a quarter less
    /// than that leaves room for the braking at the end of a move.
    /// </summary>
    private readonly float _slope;

    private readonly List<Vector2> _points = []; // (distance along the path, lateral x), sorted by distance
    private readonly List<Obstacle> _avoid = [];
    private readonly SplinePath _path;
    private readonly List<Vector2> _wants = [];
    private Judgement? _judgement;

    private readonly record struct Obstacle(float D, float X, float HalfWidth, float HalfDepth);

    private TrackLine(Scene level)
    {
        _path = Get<SplinePath>(level, "Track");
        var turn = Get<PL_MoveTurn>(level);
        _slope = 0.75f * turn.widthWay * turn.maxOffsideLeftRight_1sec / Get<PL_Move>(level).maxSpeed;
        _follower = Get<SplineFollower>(level);
    }

    private readonly SplineFollower _follower;

    private static T Get<T>(Scene level) where T : class =>
        level.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in '{level.Name}'.");

    private static T Get<T>(Scene level, string path) where T : class =>
        level.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{path}' in '{level.Name}'.");

    /// <summary>The planned points: lateral x at distances along the path.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>The line of a player who takes what the target asks for and nothing that costs.</summary>
    public static TrackLine Careful(Scene level) => Careful(level, null);

    /// <summary>
    /// The careful line as a person of <paramref name="judgement"/> reads it: each drop, opening, lane and obstacle is
    /// seen a little off to one side, and now and then one is overlooked.
    /// </summary>
    public static TrackLine Careful(Scene level, Judgement? judgement)
    {
        var line = new TrackLine(level) { _judgement = judgement };
        var catalogue = Get<LevelManager>(level);
        foreach (var toxic in level.FindAll<Sub_toxic>()) line.Avoid(toxic.Transform.Position, 0.5f + 0.15f, 0.35f);
        foreach (var drop in level.FindAll<Sub_waterDrop>()) line.Want(drop.Transform.Position);
        foreach (var gate in level.FindAll<Sub_gate>())
            line.Want(gate.Transform.Position, (gate.isRightGateGood ? gate.gateRight : gate.gateLeft).LocalPosition.X);
        foreach (var gate in level.FindAll<Sub_color>())
            line.Want(gate.Transform.Position, (gate.isRightGood ? gate.gateRight : gate.gateLeft).LocalPosition.X);
        foreach (var top in level.FindAll<Sub_top>())
            if (top.nListAllTop == catalogue.Target_nListAllTop) line.Want(top.Transform.Position);
            else line.Avoid(top.Transform.Position, 0.35f + 0.07f, 0.25f);
        foreach (var field in level.FindAll<Gener_ball>())
        {
            float dMin = float.MaxValue, dMax = float.MinValue, xMin = float.MaxValue, xMax = float.MinValue;
            foreach (var ball in field.SceneObject.GetComponentsInChildren<Sub_ball>())
            {
                if (ball.nGamma != catalogue.nGammaBall)
                {
                    line.Avoid(ball.Transform.Position, 0.13f + 0.03f, 0.13f);
                    continue;
                }
                var (d, x) = line.OnTrack(ball.Transform.Position);
                dMin = MathF.Min(dMin, d); dMax = MathF.Max(dMax, d);
                xMin = MathF.Min(xMin, x); xMax = MathF.Max(xMax, x);
            }
            if (dMin > dMax) continue;
            // Down the middle of the target lane from its first ball to its last.
            if (line._judgement?.Overlooks() == true) continue;
            var lane = Math.Clamp((xMin + xMax) / 2f + (line._judgement?.Offset() ?? 0f), -Reach, Reach);
            line._wants.Add(new Vector2(dMin - 0.4f, lane));
            line._wants.Add(new Vector2(dMax + 0.4f, lane));
        }
        line.Join();
        for (var pass = 0; pass < 3; pass++)
        {
            line.Detour();
            line.Ease();
        }
        return line;
    }

    /// <summary>The line of a player who rides down the middle and into every toxic patch.</summary>
    public static TrackLine Careless(Scene level)
    {
        var line = new TrackLine(level);
        foreach (var toxic in level.FindAll<Sub_toxic>()) line.Want(toxic.Transform.Position);
        line.Join();
        line.Ease();
        return line;
    }

    /// <summary>Where the tree should be now: the line a little ahead of the rider.</summary>
    public float Aim() => At(_follower.Distance + Lead);

    /// <summary>How fast the rider goes along the road now, in units per second.</summary>
    public float RiderSpeed => _follower.Speed;

    /// <summary>Where the line is <paramref name="ahead"/> along the road from the rider (negative: behind it).</summary>
    public float Aim(float ahead) => At(_follower.Distance + ahead);

    /// <summary>The lateral x the line wants at distance <paramref name="d"/> along the path.</summary>
    public float At(float d)
    {
        if (_points.Count == 0) return 0f;
        if (d <= _points[0].X) return _points[0].Y;
        for (var i = 1; i < _points.Count; i++)
        {
            var b = _points[i];
            if (d > b.X) continue;
            var a = _points[i - 1];
            return b.X - a.X < 1e-4f ? b.Y : a.Y + (b.Y - a.Y) * (d - a.X) / (b.X - a.X);
        }
        return _points[^1].Y;
    }

    private (float d, float x) OnTrack(Vector3 world) => OnTrack(_path, world);

    /// <summary>A world point as the road sees it: its distance along <paramref name="path"/> and its lateral place across.</summary>
    public static (float d, float x) OnTrack(SplinePath path, Vector3 world)
    {
        var d = path.GetNearestDistance(world);
        var s = path.Sample(d);
        return (d, Vector3.Dot(world - s.Position, s.Right));
    }

    private void Want(Vector3 world, float across = 0f)
    {
        if (_judgement?.Overlooks() == true) return;
        across += _judgement?.Offset() ?? 0f;
        var (d, x) = OnTrack(world);
        _wants.Add(new Vector2(d, Math.Clamp(x + across, -Reach, Reach)));
    }

    private void Avoid(Vector3 world, float halfWidth, float halfDepth)
    {
        if (_judgement?.Overlooks() == true) return;
        var (d, x) = OnTrack(world);
        x += _judgement?.Offset() ?? 0f;
        _avoid.Add(new Obstacle(d, x, halfWidth, halfDepth));
    }

    /// <summary>Joins the wishes in order along the road, from the middle at the start to the middle at the end.</summary>
    private void Join()
    {
        _wants.Sort((a, b) => a.X.CompareTo(b.X));
        _points.Add(new Vector2(_follower.Distance, 0f));
        _points.AddRange(_wants);
        _points.Add(new Vector2(_path.Length, 0f));
    }

    /// <summary>
    /// Makes every crossing one the steering can ride: where the line would cross steeper than the steering can,
    /// it holds its lateral place longer and starts the crossing just in time to arrive where the next point wants.
    /// </summary>
    private void Ease()
    {
        for (var i = 1; i < _points.Count; i++)
        {
            var a = _points[i - 1];
            var b = _points[i];
            var span = MathF.Abs(b.Y - a.Y) / _slope;
            if (b.X - a.X > span + 0.05f && MathF.Abs(b.Y - a.Y) > 0.01f) _points.Insert(i++, new Vector2(b.X - span, a.Y));
        }
    }

    /// <summary>
    /// Bends the line around the obstacles: where it passes too close to one (or to a row of them side by side),
    /// it holds the free lateral place nearest to it over the row's length instead, dropping any wish in the way.
    /// </summary>
    private void Detour()
    {
        _avoid.Sort((a, b) => a.D.CompareTo(b.D));
        for (var i = 0; i < _avoid.Count;)
        {
            var from = _avoid[i].D - _avoid[i].HalfDepth;
            var to = _avoid[i].D + _avoid[i].HalfDepth;
            var j = i + 1;
            while (j < _avoid.Count && _avoid[j].D - _avoid[j].HalfDepth <= to + 2f * TreeRadius)
            {
                to = MathF.Max(to, _avoid[j].D + _avoid[j].HalfDepth);
                j++;
            }
            from -= TreeRadius + 0.1f;
            to += TreeRadius + 0.1f;
            var row = _avoid.GetRange(i, j - i);
            i = j;

            bool Free(float x)
            {
                foreach (var o in row)
                    if (MathF.Abs(x - o.X) < o.HalfWidth + TreeRadius) return false;
                return true;
            }

            var clear = true;
            for (var d = from; d <= to && clear; d += 0.1f) clear = Free(At(d));
            if (clear) continue;

            var here = At((from + to) / 2f);
            var best = float.NaN;
            for (var k = 0; k <= 190; k++)
            {
                var x = -Reach + k * 0.01f;
                if (Free(x) && (float.IsNaN(best) || MathF.Abs(x - here) < MathF.Abs(best - here))) best = x;
            }
            if (float.IsNaN(best)) continue; // no way past: the hit is taken
            _points.RemoveAll(p => p.X >= from && p.X <= to);
            _points.Add(new Vector2(from, best));
            _points.Add(new Vector2(to, best));
            // The steering aims Lead ahead, so without a last hold it would start back across while still beside the
            // row; unless something right behind the row is wanted, hold the place that much longer.
            if (!_points.Exists(p => p.X > to && p.X <= to + Lead)) _points.Add(new Vector2(to + Lead, best));
            _points.Sort((a, b) => a.X.CompareTo(b.X));
        }
    }
}
