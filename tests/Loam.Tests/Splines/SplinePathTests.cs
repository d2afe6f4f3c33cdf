/*
 * Checks that SplinePath maps distance to position and direction evenly along the curve, and that
 * open, closed, straight, moved and nearly empty paths each behave. Tests take a scene from
 * Running, build paths in it with MakePath, then query them by distance; lengths and samples are
 * asked for directly, without stepping the host. The internal helpers and SCurve are shared with
 * SplineFollowerTests, so changing the frame length or the points changes the numbers expected
 * there too.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Scenes;
using Loam.Splines;

namespace Loam.Tests.Splines;

public class SplinePathTests
{
    /// <summary>
    /// Bends to both sides and rises by 1, with uneven gaps between points, so stepping evenly by
    /// curve parameter would not give even distances. Its straight chords add up to about 38.5, and
    /// tests rely on it being longer than 25.
    /// </summary>
    internal static readonly Vector3[] SCurve =
    [
        new(0, 0, 0), new(0, 0, 6), new(4, 0, 12), new(4, 0, 20), new(-3, 1, 26), new(-3, 1, 34),
    ];

    /// <summary>
    /// Frames last 1/60 s, which lets callers turn a count of frames into seconds. The scene is
    /// made active so that stepping the host updates the objects in it.
    /// </summary>
    internal static (HeadlessHost host, Scene scene) Running()
    {
        var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var scene = new Scene("test");
        host.Engine.SetActiveScene(scene);
        return (host, scene);
    }

    internal static SplinePath MakePath(Scene scene, Vector3[] points, bool closed = false)
    {
        var path = scene.CreateObject("Track").AddComponent<SplinePath>();
        path.Points = points;
        path.Closed = closed;
        return path;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASampleIsTheSameWhateverWasAskedBeforeIt(bool closed)
    {
        // Two paths with the same points are asked the same distances. The first keeps whatever it
        // holds from earlier queries, while the second is rebuilt before each one, so any
        // difference comes from the order of asking.
        var (_, scene) = Running();
        var path = MakePath(scene, SCurve, closed);
        path.SamplesPerSegment = 32;
        var fresh = MakePath(scene, SCurve, closed);
        fresh.SamplesPerSegment = 32;
        var length = path.Length;
        // Small steps either way, long jumps, the ends and past them, and the order the target panel asks in.
        var distances = new List<float> { 0f, -3f, length, length + 5f, length * 0.5f, 0.01f, length - 0.01f };
        for (var d = 0f; d <= length; d += 0.37f) distances.Add(d);
        for (var d = length; d >= 0f; d -= 0.61f) distances.Add(d);
        for (var start = 1f; start < length; start += 7.3f)
            for (var d = 4f; d <= 32f; d += 1f) distances.Add(start + d);
        foreach (var d in distances)
        {
            fresh.Rebuild();
            var a = path.Sample(d);
            var b = fresh.Sample(d);
            // Exact equality is meant here: a tolerance would hide a result that shifts slightly
            // with the query before it.
            Assert.True(a.Position == b.Position && a.Tangent == b.Tangent && a.Distance == b.Distance, $"at {d}: {a.Position} after the queries before it, {b.Position} asked first");
            Assert.Equal(fresh.GetPosition(d), path.GetPosition(d));
        }
        // Many at once, in runs of every length, give the same samples as one at a time.
        var all = distances.ToArray();
        var batch = new SplineSample[all.Length];
        // Run lengths go 1, 2, up to 9 and back to 1, so batches start and end at shifting places
        // in the list. Min cuts the last run to what is left.
        for (int start = 0, run = 1; start < all.Length; start += run, run = run % 9 + 1)
        {
            var n = Math.Min(run, all.Length - start);
            path.Sample(all.AsSpan(start, n), batch.AsSpan(start, n));
        }
        for (var i = 0; i < all.Length; i++)
        {
            fresh.Rebuild();
            var one = fresh.Sample(all[i]);
            Assert.True(one.Position == batch[i].Position && one.Tangent == batch[i].Tangent && one.Up == batch[i].Up && one.Distance == batch[i].Distance,
                $"at {all[i]}: {batch[i].Position} among many, {one.Position} alone");
        }
        // Three distances don't fit in two results, and the call must refuse rather than fill part
        // of them.
        Assert.Throws<ArgumentException>(() => path.Sample(all.AsSpan(0, 3), new SplineSample[2]));
    }

    [Fact]
    public void EqualStepsOfDistanceAreEqualStepsOfWorldTravelOnACurvedPath()
    {
        var (_, scene) = Running();
        var path = MakePath(scene, SCurve);
        const float h = 0.01f;
        var walked = 0f;
        var worst = 0f;
        var previous = path.GetPosition(0f);
        // The cast drops the last stretch shorter than h, which is why the sum is compared with
        // steps * h and not with Length.
        var steps = (int)(path.Length / h);
        for (var i = 1; i <= steps; i++)
        {
            var p = path.GetPosition(i * h);
            var chord = Vector3.Distance(previous, p);
            // A chord is never longer than the arc it spans, but at 0.01 units the two are nearly
            // equal, so the worst error may be only 0.00002.
            worst = MathF.Max(worst, MathF.Abs(chord - h));
            walked += chord;
            previous = p;
        }
        // Each step covers its distance to within a fraction of a percent, and the sum matches the table.
        Assert.True(worst < h * 0.002f, $"worst step error {worst}");
        Assert.Equal(steps * h, walked, 0.01f);
    }

    [Theory]
    // Collinear points with uneven spacing: the distance maps straight onto the line.
    [InlineData(new float[] { 0, 1, 5, 6, 20 }, 20f)]
    [InlineData(new float[] { 0, 10 }, 10f)]
    [InlineData(new float[] { 2, 2.5f, 3, 9 }, 7f)]
    public void OnAStraightPathDistanceIsPositionAlongTheLine(float[] zs, float length)
    {
        var (_, scene) = Running();
        var path = MakePath(scene, zs.Select(z => new Vector3(0, 0, z)).ToArray());
        Assert.Equal(length, path.Length, 3);
        // Thirteenths of the length fall mostly between control points, where uneven spacing would
        // show.
        for (var d = 0f; d <= length; d += length / 13f)
        {
            var p = path.GetPosition(d);
            // Distance counts from the first point, not from the origin: the row starting at z = 2
            // has length 7 and ends at z = 9.
            Assert.Equal(zs[0] + d, p.Z, 3);
            Assert.Equal(0f, p.X, 4);
            Assert.Equal(0f, p.Y, 4);
        }
    }

    [Fact]
    public void FrameAtTheEndsFollowsTheEndChordsAndClampsBeyondThem()
    {
        var (_, scene) = Running();
        // The first chord runs along +z and the last along +x, so each end has a known tangent.
        var path = MakePath(scene, [new(0, 0, 0), new(0, 0, 10), new(10, 0, 20), new(20, 0, 20)]);
        var start = path.Sample(0f);
        Assert.Equal(Vector3.Zero, start.Position);
        AssertNear(Vector3.UnitZ, start.Tangent);
        AssertNear(Vector3.UnitY, start.Up);
        AssertNear(Vector3.UnitX, start.Right); // left-handed: right of +z with +y up is +x
        var end = path.Sample(path.Length);
        AssertNear(new Vector3(20, 0, 20), end.Position);
        AssertNear(Vector3.UnitX, end.Tangent);
        AssertNear(Vector3.UnitY, end.Up);
        AssertNear(-Vector3.UnitZ, end.Right);
        // A rotation facing along the path turns +z onto the tangent.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, end.Rotation));
        // An open path holds its end points for distances below 0 or past Length; a closed one
        // wraps instead.
        Assert.Equal(start.Position, path.Sample(-5f).Position);
        AssertNear(end.Position, path.Sample(path.Length + 5f).Position);
    }

    [Fact]
    public void UpStaysSquareToTheTangentOnASlope()
    {
        var (_, scene) = Running();
        // The first chord climbs at 45 degrees, where an up vector square to it has Y of about
        // 0.71. The limit of 0.5 leaves room for a curve that is steeper in places, yet catches an
        // up that tips over.
        var path = MakePath(scene, [new(0, 0, 0), new(0, 5, 5), new(0, 5, 10)]);
        for (var d = 0f; d < path.Length; d += 0.5f)
        {
            var s = path.Sample(d);
            Assert.Equal(0f, Vector3.Dot(s.Up, s.Tangent), 4);
            Assert.True(s.Up.Y > 0.5f);
            Assert.Equal(1f, s.Up.Length(), 4);
        }
    }

    [Fact]
    public void MovingThePathObjectMovesTheCurveAndAnEditNeedsMarkDirty()
    {
        var (_, scene) = Running();
        var path = MakePath(scene, [new(0, 0, 0), new(0, 0, 10)]);
        // Reading Length first means the path has been measured before it is moved; the checks
        // after the move must hold without MarkDirty.
        Assert.Equal(10f, path.Length, 4);
        path.Transform.Position = new Vector3(5, 0, 0);
        path.Transform.EulerAngles = new Vector3(0, 90, 0); // +z turns to +x
        AssertNear(new Vector3(5, 0, 0), path.GetPosition(0f));
        AssertNear(Vector3.UnitX, path.GetTangent(3f));
        // The point at local z = 10 turns to x = 10, and the object's own 5 makes 15.
        AssertNear(new Vector3(15, 0, 0), path.GetPosition(10f));

        // Writing an element doesn't go through the Points setter, so the path can't notice the
        // change and MarkDirty has to follow.
        path.Points[1] = new Vector3(0, 0, 20);
        path.MarkDirty();
        Assert.Equal(20f, path.Length, 4);
    }

    [Fact]
    public void ChildrenAreTheControlPointsWhenNoPointsAreGiven()
    {
        var (_, scene) = Running();
        var path = scene.CreateObject("Track").AddComponent<SplinePath>();
        path.Transform.Position = new Vector3(0, 0, 100);
        // The children are placed relative to the path object at z = 100, so distance 4 lies at
        // world z = 104.
        foreach (var z in new[] { 0f, 4f, 8f })
            scene.CreateObject("P", path.Transform).Transform.LocalPosition = new Vector3(0, 0, z);
        Assert.Equal(3, path.ControlPointCount);
        Assert.Equal(8f, path.Length, 3);
        AssertNear(new Vector3(0, 0, 104), path.GetPosition(4f));
    }

    [Fact]
    public void ClosedPathWrapsDistanceAndJoinsSmoothly()
    {
        var (_, scene) = Running();
        const float r = 10f;
        // Twelve points 30 degrees apart on a circle of radius 10. The curve between them only
        // comes close to the circle, so its length may differ from 62.83 by half a percent.
        var pts = Enumerable.Range(0, 12).Select(i => new Vector3(r * MathF.Sin(i * MathF.PI / 6), 0, r * MathF.Cos(i * MathF.PI / 6))).ToArray();
        var path = MakePath(scene, pts, closed: true);
        Assert.True(path.IsClosed);
        Assert.Equal(2 * MathF.PI * r, path.Length, 2f * MathF.PI * r * 0.005f);
        // One lap more or less gives the same place, and -1 means 1 before the seam.
        AssertNear(path.GetPosition(1f), path.GetPosition(1f + path.Length));
        AssertNear(path.GetPosition(path.Length - 1f), path.GetPosition(-1f));
        // Tangents just after and just before the seam must nearly agree, or the loop would have a
        // corner there.
        Assert.True(Vector3.Dot(path.GetTangent(0.001f), path.GetTangent(path.Length - 0.001f)) > 0.999f);
    }

    [Fact]
    public void NearestDistanceFindsThePointOfThePath()
    {
        var (_, scene) = Running();
        var path = MakePath(scene, SCurve);
        foreach (var d in new[] { 0f, 3.3f, 11f, 25f, path.Length })
        {
            var s = path.Sample(d);
            // Right is square to the tangent, so stepping half a unit along it leaves the same
            // point nearest. The search is held to one decimal only.
            Assert.Equal(d, path.GetNearestDistance(s.Position + s.Right * 0.5f), 1);
        }
    }

    [Fact]
    public void APathOfOnePointOrNoneIsAPlace()
    {
        var (_, scene) = Running();
        // With one point the length is 0, and any distance gives that point.
        var one = MakePath(scene, [new(1, 2, 3)]);
        Assert.Equal(0f, one.Length);
        Assert.Equal(new Vector3(1, 2, 3), one.GetPosition(7f));
        // Without points or children the path falls back on its object's position, and its tangent
        // on +z, so callers still get a usable direction.
        var none = MakePath(scene, []);
        none.Transform.Position = new Vector3(4, 0, 0);
        Assert.Equal(new Vector3(4, 0, 0), none.GetPosition(0f));
        AssertNear(Vector3.UnitZ, none.GetTangent(0f));
    }

    /// <summary>
    /// Looser than exact equality by 0.001 units, because lengths and tangents along the curve
    /// carry rounding.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
