/*
 * Checks how balls taken by the player end up on the crown of the tree. Add_ball gives each ball
 * an attach point, makes it a child of the crown and lets it jump to where a ray from that point
 * meets the tree. The tests hand it loose scene objects and run the game past the jump before
 * reading positions in the crown's local space. Where a hit is wanted the tree has to be grown
 * first, since the ray needs a surface to meet; the bare sapling serves as the miss.
 */
using System.Numerics;
using Loam;
using Loam.Scenes;

namespace Graft.Tests.player;

public class PLDO_ballTests
{
    /// <summary>A fixture whose trunk took all its drops and settled.</summary>
    private static TreeFixture Grown()
    {
        var f = new TreeFixture();
        // The drops wait half a second because the tree sets its budget per drop only then;
        // earlier ones would raise just one group per stage level. The three seconds after them
        // let the growth settle.
        f.Run(0.5f);
        for (var d = 0; d < 10; d++) f.Tree.PlusBonus();
        f.Run(3f);
        return f;
    }

    private static Transform Ball(TreeFixture f, Vector3 at)
    {
        var o = f.Game.Scene.CreateObject("Ball");
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(0.6f);
        return o.Transform;
    }

    [Fact]
    public void ABallJumpsOntoTheCrownsSurfaceAtAFreePointAndShrinks()
    {
        using var f = Grown();
        var balls = f.Game.Get<PLDO_ball>();
        var crown = f.Tree.GOB_allTree.Transform;
        Assert.Equal(10, balls.transform_pointS.Length);
        Assert.Same(balls.pointsForBall.GetChild(3), balls.transform_pointS[3]);

        var ball = Ball(f, new Vector3(0.5f, 1, 3));
        balls.Add_ball(ball, 4);
        Assert.True(f.Trunk.myCollider.Enabled, "the trunk's collider is made before the ray");
        Assert.Same(crown, ball.Parent);
        // Changing the parent must keep the world position, or the ball would snap away before its
        // jump begins.
        Assert.Equal(new Vector3(0.5f, 1, 3), ball.Position, new Near(1e-4f));
        // Which free point is taken is left open, so the test reads the index back from the flag
        // that was set.
        var taken = Array.IndexOf(balls.isDune_pointS, true);
        Assert.Equal(1, balls.isDune_pointS.Count(b => b));

        f.Run(0.65f);
        var point = crown.InverseTransformPoint(balls.transform_pointS[taken].Position);
        var landed = ball.LocalPosition;
        Assert.Equal(balls.hit.Point, crown.TransformPoint(landed), new Near(1e-4f));
        // On the horizontal line from the point toward the axis, inside the point's reach, on the tree.
        Assert.Equal(point.Y, landed.Y, 3);
        var toAxis = Vector2.Normalize(new Vector2(-point.X, -point.Z));
        // Signed distance covered from the point toward the axis. A point at radius 0.6 with a
        // landing at radius 0.25 would give 0.35; a landing beyond the axis would exceed the upper
        // bound, which is the point's own radius.
        var along = Vector2.Dot(new Vector2(landed.X - point.X, landed.Z - point.Z), toAxis);
        Assert.InRange(along, 0.2f, new Vector2(point.X, point.Z).Length());
        Assert.True(new Vector2(landed.X, landed.Z).Length() > 0.05f, "the ball sits on the surface, not on the axis");
        Assert.Equal(new Vector3(0.05f), ball.LocalScale, new Near(1e-5f));
        Assert.Equal([4], balls.nGamma_allTakeBall);
        Assert.Equal([ball], balls.allBall);
    }

    [Fact]
    public void TheEleventhBallOfTenPointsLandsOnATakenPoint()
    {
        using var f = Grown();
        var balls = f.Game.Get<PLDO_ball>();
        for (var i = 0; i < 10; i++) balls.Add_ball(Ball(f, new Vector3(0, 1, 2 + i)), i % 7);
        // No free point is left from here on, so the next ball can only reuse one.
        Assert.All(balls.isDune_pointS, Assert.True);
        balls.Add_ball(Ball(f, new Vector3(0, 1, 14)), 2);
        Assert.Equal(11, balls.allBall.Count);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 0, 1, 2, 2], balls.nGamma_allTakeBall);
        f.Run(0.7f);
        // Every ball found the crown, the reused point's ball too.
        Assert.All(balls.allBall, b => Assert.NotEqual(Vector3.Zero, b.LocalPosition));
    }

    [Fact]
    public void ARayThatMissesTheTreePutsTheBallAtTheCrownRootsOrigin()
    {
        // The sapling at its first half stage is far smaller than any attach point's height.
        using var f = new TreeFixture();
        var balls = f.Game.Get<PLDO_ball>();
        var ball = Ball(f, new Vector3(0, 1, 3));
        balls.Add_ball(ball, 1);
        f.Run(0.7f);
        Assert.Equal(Vector3.Zero, ball.LocalPosition, new Near(1e-4f));
    }

    [Fact]
    public void AtTheFinishEveryBallIsMirroredToTheBackOfTheCrown()
    {
        using var f = Grown();
        var balls = f.Game.Get<PLDO_ball>();
        var crown = f.Tree.GOB_allTree.Transform;
        var ball = Ball(f, Vector3.Zero);
        balls.Add_ball(ball, 3);
        f.Run(0.7f);
        // The components all differ and the rotation is not identity, so a mirrored Z and a reset
        // rotation can be told from a plain copy.
        ball.LocalPosition = new Vector3(0.1f, 0.5f, 0.2f);
        ball.LocalRotation = Angles.FromEuler(10, 20, 30);
        var before = crown.ChildCount;

        balls.Finish();
        Assert.Equal(before + 1, crown.ChildCount);
        var copy = crown.GetChild(crown.ChildCount - 1);
        Assert.NotSame(ball, copy);
        Assert.Equal(new Vector3(0.1f, 0.5f, -0.2f), copy.LocalPosition, new Near(1e-5f));
        Assert.Equal(Quaternion.Identity, copy.Rotation);
        // The mirrored copy is only a child of the crown; the list keeps just the ball that was
        // taken.
        Assert.Equal([ball], balls.allBall);
    }

    private sealed class Near(float d) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < d;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash; a constant is
        /// the simplest way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
