/*
 * Starts the pickups scene through TrackFixture and checks the ball fields and the toppers. Fields
 * are judged by sorting their balls into lanes by local x, then comparing each lane's colour and
 * size with the level's target colour and the field's countBall. Tests that need other counts or
 * more fields change the scene in the before callback, ahead of start-up, since the balls already
 * exist when the constructor returns. The motion tests step the host and check that bounce and
 * spin run by themselves and stop once the pickup is taken.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft.Tests.track;

public class PickupTests
{
    private static TrackFixture Pickups(Action<Scene>? before = null) => new(scene: "scenes/pickups.yaml", before: before);

    /// <summary>The balls of a field grouped into lanes by their x range, left to right, with each lane's colour.</summary>
    private static List<(int colour, List<Sub_ball> balls)> Lanes(SceneObject field, (float min, float max)[] ranges)
    {
        var balls = field.GetComponentsInChildren<Sub_ball>();
        var lanes = new List<(int, List<Sub_ball>)>();
        foreach (var (min, max) in ranges)
        {
            var lane = balls.Where(b => b.Transform.LocalPosition.X >= min && b.Transform.LocalPosition.X <= max).ToList();
            // Single over the distinct colours fails for a lane of mixed colours and also for an
            // empty lane.
            var colour = Assert.Single(lane.Select(b => b.nGamma).Distinct());
            lanes.Add((colour, lane));
        }
        // The ranges do not overlap, so a ball lying in a gap between lanes would make this sum
        // fall short.
        Assert.Equal(balls.Count, lanes.Sum(l => l.Item2.Count));
        return lanes;
    }

    /// <summary>
    /// Local x bounds for each lane, left to right. The gaps between them are part of the check, as
    /// Lanes rejects a ball that lies there.
    /// </summary>
    private static readonly (float, float)[] TwoLanes = [(-1.35f, -0.15f), (0.15f, 1.35f)];
    private static readonly (float, float)[] ThreeLanes = [(-1.35f, -0.57f), (-0.37f, 0.37f), (0.57f, 1.35f)];

    [Fact]
    public void TwoAndThreeLaneFieldsMakeOneFewerBallPerLaneWithTheTargetInExactlyOneLane()
    {
        using var f = Pickups();
        var t = f.Level.nGammaBall;
        // The range starts at 1, so colour index 0 is not accepted as a target.
        Assert.InRange(t, 1, f.Gamma.gammaS.Length - 1);
        // 29 and 19 are each one short of a share of 30 and 20, as 60 balls split over two and
        // three lanes would give.
        foreach (var (path, ranges, perLane) in new[] { ("Field 2", TwoLanes, 29), ("Field 3", ThreeLanes, 19) })
        {
            var field = f.Game.Scene.Find(path)!;
            var lanes = Lanes(field, ranges);
            Assert.All(lanes, l => Assert.Equal(perLane, l.balls.Count));
            Assert.Single(lanes, l => l.colour == t);
            foreach (var (colour, balls) in lanes)
                foreach (var b in balls)
                {
                    Assert.Same(field.Transform, b.Transform.Parent);
                    Assert.InRange(b.Transform.LocalPosition.Z, -3f, 3f);
                    Assert.Equal(0f, b.Transform.LocalPosition.Y);
                    Assert.Same(f.Gamma, b.gammaManager);
                    TrackFixture.AssertColor(f.Gamma.Get_color(colour), b.rendererSphere.SharedMaterial!.Color);
                }
        }
        // One target colour for every field of the level, shown once on the panel's swatch.
        Assert.True(f.Game.Get<Loam.UI.Image>("Canvas/Panel/Ball").SceneObject.ActiveSelf);
        TrackFixture.AssertColor(f.Gamma.Get_color(t), f.Game.Get<Loam.UI.Image>("Canvas/Panel/Ball").Color);
    }

    [Fact]
    public void AThirdOfThreeLaneFieldsPutTheTargetOnTheLeft()
    {
        const int fields = 120;
        // The clones are made before start-up, so each generates its own balls like the template.
        // With 119 copies plus Field 3 there are 120 three-lane fields, and a countBall of 6 gives
        // each lane 6 / 3 - 1 = 1 ball.
        using var f = Pickups(scene =>
        {
            var template = scene.Find("Field 3")!;
            for (var i = 0; i < fields - 1; i++) ObjectCloner.Clone(template, scene).Name = $"Extra {i}";
            foreach (var g in scene.FindAll<Gener_ball>(includeInactive: true)) g.countBall = 6; // lanes of one ball each
        });
        var t = f.Level.nGammaBall;
        var left = 0;
        foreach (var field in f.Game.Scene.FindAll<Gener_ball>().Where(g => g.type_Gener_Ball == Gener_ball.Type_Gener_ball.cell3))
        {
            var lanes = Lanes(field.SceneObject, ThreeLanes);
            Assert.Single(lanes, l => l.colour == t);
            if (lanes[0].colour == t) left++;
        }
        // With an even chance for each lane the mean is 40 and the standard deviation about 5.2,
        // so the limits lie roughly four deviations out and a chance failure is very rare.
        Assert.InRange(left, 20, 62); // about 40 of 120
    }

    /// <summary>
    /// The share is the whole-number quotient of count and lanes, less one. For 7 balls, three
    /// lanes give 7 / 3 = 2, so 1 each and 3 in all; two lanes give 7 / 2 = 3, so 2 each and 4 in
    /// all. For 5 over three lanes the share is 1, which leaves none.
    /// </summary>
    [Theory]
    [InlineData(Gener_ball.Type_Gener_ball.cell3, 3, 0)]
    [InlineData(Gener_ball.Type_Gener_ball.cell3, 5, 0)]
    [InlineData(Gener_ball.Type_Gener_ball.cell2, 3, 0)]
    [InlineData(Gener_ball.Type_Gener_ball.cell3, 7, 3)]
    [InlineData(Gener_ball.Type_Gener_ball.cell2, 7, 4)]
    public void EachLaneMakesOneFewerThanItsShareAndALaneOfOneMakesNone(Gener_ball.Type_Gener_ball layout, int count, int made)
    {
        using var f = Pickups(scene =>
        {
            var g = scene.Find("Field 3")!.GetComponent<Gener_ball>()!;
            g.type_Gener_Ball = layout;
            g.countBall = count;
        });
        Assert.Equal(made, f.Game.Scene.Find("Field 3")!.GetComponentsInChildren<Sub_ball>().Count);
    }

    [Fact]
    public void ABallBouncesOnItsOwnAndStopsWhereItIsWhenTaken()
    {
        using var f = Pickups();
        var balls = f.Game.Scene.Find("Field 2")!.GetComponentsInChildren<Sub_ball>();
        var ball = balls[0];
        var low = float.MaxValue;
        var high = float.MinValue;
        // Height is sampled once a step and can miss the exact turning points, so the extremes are
        // checked against ranges.
        for (var i = 0; i < 150; i++)
        {
            f.Game.Host.Step();
            var y = ball.transformSphere.LocalPosition.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        Assert.InRange(low, 0.04f, 0.15f);
        Assert.InRange(high, 0.45f, 1.001f);
        // Balls bounce out of step with each other.
        Assert.True(balls.Select(b => MathF.Round(b.transformSphere.LocalPosition.Y, 3)).Distinct().Count() > 10);

        // PLcrashed only reports the kind; the bounce goes on, and the loop below depends on that
        // to bring the ball up to 0.3. Get_infoGate is the call that stops it, well above the
        // ground, so a ball that had dropped back to rest would be noticed.
        Assert.Equal(SubManager.TipeSub.ball, ball.PLcrashed());
        while (ball.transformSphere.LocalPosition.Y < 0.3f) f.Game.Host.Step();
        var (nGamma, sphere) = ball.Get_infoGate();
        var taken = sphere.LocalPosition.Y;
        f.Game.Host.RunSeconds(1f);
        Assert.Equal(ball.nGamma, nGamma);
        Assert.Same(ball.transformSphere, sphere);
        Assert.Equal(taken, sphere.LocalPosition.Y);
        Assert.False(ball.mySequence.IsActive);
    }

    [Fact]
    public void DestroyingABallEndsItsBounce()
    {
        using var f = Pickups();
        var ball = f.Game.Scene.Find("Field 2")!.GetComponentsInChildren<Sub_ball>()[0];
        // Keeps its own reference to the sequence, to ask about it after the ball is gone.
        var bounce = ball.mySequence;
        Assert.True(bounce.IsActive);
        Scene.Destroy(ball.SceneObject);
        f.Game.Host.Run(2);
        Assert.False(bounce.IsActive);
    }

    [Fact]
    public void ToppersRegisterInCreationOrderWithTheirOwnModelAndMaterial()
    {
        using var f = Pickups();
        var level = f.Level;
        Assert.Equal(3, level.listAllTop.Count);
        Assert.InRange(level.Target_nListAllTop, 0, 2);
        for (var i = 0; i < 3; i++)
        {
            var top = f.Element<Sub_top>($"Topper {i}");
            Assert.Equal(i, top.nListAllTop);
            // listAllTop and listAllTopColor are parallel lists indexed by nListAllTop: the first
            // holds an index into the meshes, the second an index into the materials.
            Assert.Same(level.table_Top.mesh[level.listAllTop[i]], top.meshFilterVizual.Mesh);
            Assert.Same(level.table_Top.table_topColor.materials[level.listAllTopColor[i]], top.rendererVizual.SharedMaterial);
            Assert.Same(top.GOB_vizual.GetComponent<MeshFilter>(), top.meshFilterVizual);
        }
        // No model and no colour is given to two toppers.
        Assert.Equal(3, level.listAllTop.Distinct().Count());
        Assert.Equal(3, level.listAllTopColor.Distinct().Count());
    }

    [Fact]
    public void ATopperSpinsAtEightyDegreesASecondUntilTaken()
    {
        using var f = Pickups();
        var top = f.Element<Sub_top>("Topper 1");
        var vizual = top.GOB_vizual.Transform;
        var start = vizual.Rotation;
        // A heading about the vertical only.
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, start), new Near(1e-4f));

        f.Game.Host.RunSeconds(1f);
        var turned = Angle(start, vizual.Rotation);
        // A full turn in 4.5 s is 80 degrees a second; the margin of 5 leaves room for the frame
        // step.
        Assert.InRange(turned, 75f, 85f);
        f.Game.Host.RunSeconds(4.5f - 1f); // one full turn of three 1.5 s thirds, and round again
        Assert.InRange(Angle(start, vizual.Rotation), 0f, 3f);

        Assert.Equal(SubManager.TipeSub.top, top.PLcrashed());
        // Besides the transform, the topper hands out its place in the level's list, here 1 for
        // "Topper 1".
        var (n, taken) = top.Get_infoGate();
        Assert.Equal(1, n);
        Assert.Same(vizual, taken);
        var held = vizual.Rotation;
        f.Game.Host.RunSeconds(1f);
        Assert.Equal(held, vizual.Rotation);
    }

    /// <summary>
    /// The smallest turn between two headings, 0 to 180 degrees. The dot product of unit
    /// quaternions is the cosine of half the angle, so 0.766 gives 2 * 40 = 80. Abs is needed
    /// because q and -q are the same rotation, and Clamp because rounding just past 1 would make
    /// Acos return NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
