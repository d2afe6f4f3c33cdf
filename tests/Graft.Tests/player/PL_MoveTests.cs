/*
 * Drives the forward speed and the character's animation of the shipped player through
 * RideFixture, at 60 frames per second on a straight track. Each ride test begins with a touch,
 * which sets the status to run and starts a one-second ramp; later status changes go through
 * Change_DoStatus. The checks compare PL_Move.nowSpeed with the follower's own Speed, so a ramp
 * that changed its number without moving the tree would fail.
 */
using System.Numerics;
using static Graft.PL_Main;

namespace Graft.Tests.player;

public class PL_MoveTests
{
    [Fact]
    public void BeforeTheFirstTouchTheTreeStandsAndDragsAreIgnored()
    {
        using var f = new RideFixture();
        var start = f.Follower.Transform.Position;
        f.Run(120);
        Assert.Equal(0f, f.Follower.Speed);
        Assert.Equal(0f, f.Move.nowSpeed);
        Assert.Equal(start, f.Follower.Transform.Position);

        // What the touch service would pass on for a drag: the game is not playing yet.
        f.Control.Do(0.3f);
        Assert.Equal(0f, f.Control.offsideLeftRight);
        Assert.Equal(StatusPL.standStart, f.Main.statusPL);
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(1.5f, 4.5f)]
    [InlineData(0.7f, 2.1f)]
    public void AfterTheFirstTouchTheSpeedRampsToTheSavedFactorTimesTheRidingSpeedInOneSecond(float factor, float expected)
    {
        // The factor goes to the fixture's constructor because the riding speed is worked out
        // once, when the player is created. With a riding speed of 3, a factor of 0.7 gives 2.1.
        using var f = new RideFixture(factor);
        Assert.Equal(expected, f.Move.maxSpeed, 5);
        f.Begin(waitForSpeed: false);
        Assert.Equal(StatusPL.run, f.Main.statusPL);

        // Half-way the default ease is ahead of a straight line but not there yet.
        f.Game.Host.RunSeconds(0.45f);
        Assert.InRange(f.Move.nowSpeed, 0.5f * expected, 0.95f * expected);
        Assert.Equal(f.Move.nowSpeed, f.Follower.Speed);

        // 0.45 s plus 0.6 s passes the end of the ramp, so the speed must now equal the target
        // exactly, not nearly.
        f.Game.Host.RunSeconds(0.6f);
        Assert.Equal(expected, f.Move.nowSpeed);
        Assert.Equal(expected, f.Follower.Speed);

        var z = f.Follower.Distance;
        f.Game.Host.RunSeconds(1f);
        Assert.Equal(expected, f.Follower.Distance - z, 2);
    }

    [Fact]
    public void AnyOtherStatusRampsDownFromWhereverTheSpeedIs()
    {
        using var f = new RideFixture();
        f.Begin(waitForSpeed: false);
        f.Game.Host.RunSeconds(0.4f);
        // Taken 0.4 s into the ramp, so the slowing has to begin from a partial speed instead of
        // from 3 or 0.
        var atSwitch = f.Move.nowSpeed;
        Assert.InRange(atSwitch, 0.1f, 2.9f);

        f.Main.Change_DoStatus(StatusPL.finish);
        f.Run(3);
        Assert.True(f.Move.nowSpeed < atSwitch, $"{f.Move.nowSpeed} after the switch from {atSwitch}");
        f.Game.Host.RunSeconds(1f);
        Assert.Equal(0f, f.Move.nowSpeed);
        Assert.Equal(0f, f.Follower.Speed);

        // Stopped twice is still stopped, and nothing starts a ramp again but run.
        f.Main.Change_DoStatus(StatusPL.lost);
        f.Run(10);
        Assert.Equal(0f, f.Follower.Speed);
    }

    [Fact]
    public void TheCharacterRunsWhileRidingAndIdlesOtherwise()
    {
        using var f = new RideFixture();
        var man = f.MeshMan;
        var leg = man.SceneObject.Find("gardener/Character/LegL")!.Transform;
        Assert.Same(man.myClipPlayer, man.GetComponent<Loam.Animation.AnimationPlayer>());

        f.Begin();
        Assert.Same(man.сlipRun, man.myClipPlayer.CurrentState!.Clip);
        // The run clip drives the model's own nodes: the leg swings.
        var swings = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            f.Run(1);
            var x = leg.LocalEulerAngles.X;
            // Angles above 180 are read as negative, so 350 counts as -10. Without this a small
            // swing across zero would look like almost a full turn and pass the 40 degree check.
            swings.Add(x > 180f ? x - 360f : x);
        }
        Assert.True(swings.Max() - swings.Min() > 40f, string.Join(", ", swings));

        f.Main.Change_DoStatus(StatusPL.win);
        Assert.Same(man.сlipIdel, man.myClipPlayer.CurrentState!.Clip);
    }
}
