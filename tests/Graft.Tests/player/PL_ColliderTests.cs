/*
 * Checks what the player's contact with each kind of level element sets off, from growth and saw
 * cuts to the loss and the finish, together with its haptic. Most contacts are made by naming an
 * element to FinishFixture's Enter or Exit, after which the game runs for as long as the timed
 * effect needs; one test instead moves the elements so that physics reports the contacts. Effects
 * are read from the player, its tree and texture, and the game flow. A gate also locks steering
 * from its entry until a gate is left, so the order of enter and exit matters.
 */
using System.Numerics;
using Bramble;
using Loam.Scenes;

namespace Graft.Tests.player;

public class PL_ColliderTests
{
    [Theory]
    [InlineData("Drop", HapticKind.Selection)]
    [InlineData("Saw", HapticKind.HeavyImpact)]
    [InlineData("Rows", HapticKind.MediumImpact)]
    [InlineData("Ball", HapticKind.Selection)]
    [InlineData("Topper", HapticKind.RigidImpact)]
    [InlineData("Toxic", HapticKind.Warning)]
    [InlineData("Finish", HapticKind.Success)]
    public void EveryContactPlaysItsHapticOnceAfterItsEffect(string path, HapticKind haptic)
    {
        using var f = new FinishFixture();
        // Haptics logged while the fixture was set up are dropped, so the one-element list below
        // also proves that the contact plays nothing twice.
        f.Haptics.Clear();
        f.Enter(path);
        Assert.Equal([haptic], f.Haptics);
    }

    [Fact]
    public void ADropGrowsTheTreeAndABallGoesOntoTheCrown()
    {
        using var f = new FinishFixture();
        var ball = f.Scene.Find("Ball")!.GetComponent<Sub_ball>()!;
        f.Enter("Drop");
        Assert.Equal(1, f.Tree.myCOUNT_BONUS_NOW);
        f.Enter("Ball");
        Assert.Equal([ball.nGamma], f.Player.plDO_ball.nGamma_allTakeBall);
        Assert.Contains(ball.transformSphere, f.Player.plDO_ball.allBall);
        // Only gates make the collider wait for an exit; a drop and a ball must leave the flag
        // down.
        Assert.False(f.Collider.isWait_TriggerExit);
    }

    [Fact]
    public void AGateLocksSteeringOntoItsOpeningUntilAGateIsLeft()
    {
        using var f = new FinishFixture();
        var turn = f.Player.pl_MoveTurn;
        // The sign of the local X picks the opening: 0.5 is right of the centre and is drawn to
        // 0.8, while the 0 used further down is drawn to -0.8.
        f.Player.pl_Mesh.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        f.Enter("Saw");
        Assert.True(f.Collider.isWait_TriggerExit);
        Assert.True(turn.isLockTurn);
        f.Game.Host.RunSeconds(0.35f);
        Assert.Equal(0.8f, f.Player.pl_Mesh.Transform.LocalPosition.X, 3); // the right opening
        f.Game.Host.RunSeconds(0.4f);
        var gate = f.Scene.Find("Saw")!.GetComponent<Sub_gate>()!;
        // Index 1 is the right half and 0 the left. The side cut comes from the gate's
        // isRightSideCut, not from the opening taken; the opening decides whether the half is
        // good, so the right one is compared with isRightGateGood.
        Assert.True(f.Tree.isTreeHalfS[gate.isRightSideCut ? 1 : 0]); // the saw cut
        Assert.Equal(gate.isRightGateGood, f.Tree.treeHalfS[gate.isRightSideCut ? 1 : 0].isGood);

        f.Exit("Drop"); // leaving anything else keeps the lock
        Assert.True(turn.isLockTurn);
        f.Exit("Saw");
        Assert.False(turn.isLockTurn);
        Assert.False(f.Collider.isWait_TriggerExit);

        f.Player.pl_Mesh.Transform.LocalPosition = Vector3.Zero; // x 0 takes the left opening
        f.Enter("Rows");
        f.Game.Host.RunSeconds(0.35f);
        Assert.Equal(-0.8f, f.Player.pl_Mesh.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void AColourGateMapsTheTreeAtOnceAndRepaintsTheTrunkAfterAThirdOfASecond()
    {
        using var f = new FinishFixture();
        var gate = f.Scene.Find("Rows")!.GetComponent<Sub_color>()!;
        // A negative X asks for the colours of the left opening, which is the one this contact is
        // expected to use.
        var (arrColor, _, _) = gate.Get_infoGate(-1f);
        f.Enter("Rows");
        Assert.True(f.Tree.treeBegin.isSetUV);
        Assert.All(f.Texture.now_arrColor, c => Assert.Equal(-1, c));
        // The repaint is bracketed: nothing may have changed after 0.25 s, and the new colours
        // must be there after 0.35 s.
        f.Game.Host.RunSeconds(0.25f);
        Assert.All(f.Texture.now_arrColor, c => Assert.Equal(-1, c));
        f.Game.Host.RunSeconds(0.1f);
        // A negative entry of the gate is expected back as -1 whatever its size, so the comparison
        // folds all negative values into one.
        for (var i = 0; i < 9; i++)
            Assert.Equal(arrColor[i] < 0 ? -1 : arrColor[i], f.Texture.now_arrColor[i]);
    }

    [Fact]
    public void ATopperJumpsOntoTheTopOfTheCrownAndIsRecorded()
    {
        using var f = new FinishFixture();
        var top = f.Scene.Find("Topper")!.GetComponent<Sub_top>()!;
        var visual = top.GOB_vizual.Transform;
        f.Enter("Topper");
        Assert.Equal([top.nListAllTop], f.Player.nTop_allTakeTop);
        Assert.Same(f.Tree.GOB_allTree.Transform, visual.Parent);
        f.Game.Host.RunSeconds(0.65f);
        // The landing point is on the crown's axis at the height Get_topPoint measures, in the
        // crown's local space because the visual is now its child.
        Assert.True(Vector3.Distance(new Vector3(0, f.Tree.Get_topPoint(), 0), visual.LocalPosition) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.One, visual.LocalScale) < 1e-3f);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. A limit of 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, visual.Rotation)) > 0.9999f);
    }

    [Fact]
    public void ABallAndATopperAreTakenOnceThoughTheTreeLeavesAndReentersTheirTriggers()
    {
        using var f = new FinishFixture();
        var ball = f.Scene.Find("Ball")!.GetComponent<Sub_ball>()!;
        var top = f.Scene.Find("Topper")!.GetComponent<Sub_top>()!;
        var treeTrigger = f.Collider.Transform;

        // The elements are brought to the riding tree, beside it and back, so that the physics step reports the
        // tree going into each trigger, out of it and in again.
        void Meet(Transform element, float dx)
        {
            // The position is read again on each call because the tree keeps riding; an element
            // placed from an old reading would miss it.
            var at = treeTrigger.Position;
            element.Position = new Vector3(at.X + dx, 0, at.Z);
            f.Game.Host.Run(2);
        }

        f.Haptics.Clear();
        Meet(ball.Transform, 0);
        var sphere = ball.transformSphere;
        f.Game.Host.RunSeconds(1f); // the jump lands
        // Taken after the landing, so a second jump set off by the re-entry would show as a
        // different position, even if the lists stayed the same.
        var held = sphere.LocalPosition;
        Meet(ball.Transform, 3f);
        Meet(ball.Transform, 0);
        f.Game.Host.RunSeconds(1f);
        Assert.Equal([ball.nGamma], f.Player.plDO_ball.nGamma_allTakeBall);
        Assert.Single(f.Player.plDO_ball.allBall, sphere);
        Assert.Equal(held, sphere.LocalPosition);

        Meet(top.Transform, 0);
        f.Game.Host.RunSeconds(0.65f); // the jump lands
        Meet(top.Transform, 3f);
        Meet(top.Transform, 0);
        f.Game.Host.RunSeconds(0.65f);
        Assert.Equal([top.nListAllTop], f.Player.nTop_allTakeTop);
        Assert.Equal(new Vector3(0, f.Tree.Get_topPoint(), 0), top.GOB_vizual.Transform.LocalPosition, new Near(1e-3f));
        // One haptic for each element taken: the re-entries must be silent as well as without
        // effect.
        Assert.Equal([HapticKind.Selection, HapticKind.RigidImpact], f.Haptics);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void TheFifthToxicHitLosesAndEveryHitDarkensTheTrunkAFifthMore()
    {
        using var f = new FinishFixture();
        var fire = f.Texture.treeFire;
        // These four hits go straight to the player and add 0.2 of alpha each, giving 0.8. The
        // fifth goes through the collider, so the loss is tested along the path of a real contact.
        for (var i = 1; i <= 4; i++) f.Player.PlusToxic();
        // The darkening is faded in, so the alpha is read only after 0.35 s.
        f.Game.Host.RunSeconds(0.35f);
        Assert.Equal(0.8f, fire.Color.A, 3);
        Assert.Equal(GameManager.StatusGame.Game, f.Game.Game.statusGame);

        f.Enter("Toxic");
        Assert.Equal(5, f.Player.countToxic);
        f.Game.Host.RunSeconds(0.35f);
        Assert.Equal(1f, fire.Color.A, 3);
        Assert.Equal(GameManager.StatusGame.Lost, f.Game.Game.statusGame);
        Assert.Equal(PL_Main.StatusPL.lost, f.Player.statusPL);

        f.Player.PlusToxic(); // still counted; the flow ignores a second loss
        Assert.Equal(6, f.Player.countToxic);
        Assert.Equal(GameManager.StatusGame.Lost, f.Game.Game.statusGame);
    }

    [Fact]
    public void AnythingElseIsIgnored()
    {
        using var f = new FinishFixture();
        var stranger = f.Scene.CreateObject("Stranger");
        var box = stranger.AddComponent<Loam.Physics.BoxCollider>();
        f.Haptics.Clear();
        // Two separate reasons to ignore a contact are covered: first an object without the tag,
        // then one that has the tag but carries no element component.
        f.Collider.OnTriggerEnter(box);
        stranger.Tag = "Sub"; // tagged, but no element
        f.Collider.OnTriggerEnter(box);
        Assert.Empty(f.Haptics);
        Assert.False(f.Collider.isWait_TriggerExit);
    }

    [Fact]
    public void TheFinishGlidesToTheCentreSpinsTheCrownAndScoresAfterRealTime()
    {
        using var f = new FinishFixture();
        f.Player.pl_Mesh.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
        // At half speed the 0.75 s run below are only 0.375 s of game time, so a delay counted in
        // scaled time would not be over at the second visibility check.
        f.Game.Engine.Time.TimeScale = 0.5f;
        f.Enter("Finish");
        Assert.Equal(PL_Main.StatusPL.finish, f.Player.statusPL);
        Assert.True(f.Player.pl_MoveTurn.isLockTurn);

        f.Game.Host.RunSeconds(0.65f);
        Assert.False(f.Result.StateResult.IsVisible);
        f.Game.Host.RunSeconds(0.1f);
        Assert.True(f.Result.StateResult.IsVisible); // 0.7 s of real time, whatever the time scale

        f.Game.Engine.Time.TimeScale = 1f;
        f.Game.Host.RunSeconds(1.5f);
        Assert.Equal(0f, f.Player.pl_Mesh.Transform.LocalPosition.X, 3);
        Assert.True(Vector3.Distance(Vector3.One, f.Tree.GOB_allTree.Transform.LocalScale) < 1e-3f);
        // The spin is shown by two headings half a second apart. At 80 degrees a second that is 40
        // degrees, a dot product of about 0.94, well under the 0.999 limit, which stands for
        // roughly 5 degrees.
        var heading = f.Tree.GOB_allTree.Transform.LocalRotation;
        f.Game.Host.RunSeconds(0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(heading, f.Tree.GOB_allTree.Transform.LocalRotation)) < 0.999f); // spinning

        f.Game.Host.RunSeconds(4f);
        // Either verdict passes, since the test does not control the score; it only requires that
        // the game has left its running status.
        Assert.NotEqual(GameManager.StatusGame.Game, f.Game.Game.statusGame); // the verdict came
    }
}
