/*
 * Covers sideways steering: PL_Control.Do adds drags to the pending offsideLeftRight, and
 * PL_MoveTurn turns that offset into travel of the mesh, frame by frame. Offset is in screen
 * widths and travel in world units, with widthWay converting between them; here 1 of offset is 2
 * units. A large offset starts at the nominal rate and then enters a braking phase, while
 * GoTo_gate and End_gate take steering away and give it back.
 */
using System.Numerics;

namespace Graft.Tests.player;

public class PL_MoveTurnTests
{
    [Fact]
    public void ADragOfHalfTheScreenEndsAtTheCorridorWallAndDropsTheRest()
    {
        using var f = new RideFixture();
        f.Begin();
        var centre = new Vector2(540, 960);
        f.Game.Host.Pointer.Press(centre).MoveTo(centre + new Vector2(540, 0), 10).Release();
        f.Run(11);
        // Press and ten frames of moving: 0.5 screen widths × 1.4 became travel or is still pending.
        Assert.Equal(0.7f, f.X / f.MoveTurn.widthWay + f.Control.offsideLeftRight, 4);
        Assert.True(f.Control.offsideLeftRight > 0.3f);
        f.Game.Host.RunSeconds(2f);
        // The full 0.7 of offset would be 1.4 units, but the wall stands at 1. The remainder must
        // be cleared, or the tree would go on pushing against the wall and answer late to a drag
        // back.
        Assert.Equal(f.MoveTurn.widthHalfWay, f.X);
        Assert.Equal(0f, f.Control.offsideLeftRight);
        Assert.Equal(Vector3.UnitX, f.Mesh.LocalPosition);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-1f)]
    public void AnOffsetUpToOneFramesStepIsAppliedInOneFrame(float share)
    {
        using var f = new RideFixture();
        f.Begin();
        // The largest offset one frame can use up at the nominal rate. Up to and including this
        // size it is spent at once, leaving nothing pending and no braking phase to enter.
        var step = f.MoveTurn.maxOffsideLeftRight_1sec * RideFixture.Frame;
        f.Control.offsideLeftRight = share * step;
        f.Run(1);
        Assert.Equal(share * step * f.MoveTurn.widthWay, f.X, 6);
        Assert.Equal(0f, f.Control.offsideLeftRight);
        Assert.False(f.MoveTurn.needSmoothBraking);
    }

    [Theory]
    [InlineData(0.5f, 1.5f)]
    [InlineData(0.15f, 1.5f)]
    [InlineData(0.12f, 1.2f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(-0.05f, 0.5f)]
    public void TheBrakingPhaseMovesAtItsRateOfTheNominal(float pending, float rate)
    {
        using var f = new RideFixture();
        f.Begin();
        // Setting the flag by hand makes the first frame a braking one. The rate is then ten times
        // the pending offset, capped at 1.5 of nominal: 0.05 gives 0.5, 0.12 gives 1.2, and 0.5 is
        // held at 1.5.
        f.MoveTurn.needSmoothBraking = true;
        f.Control.offsideLeftRight = pending;
        f.Run(1);
        Assert.Equal(MathF.Sign(pending) * rate * f.NominalFrameMove, f.X, 5);
        Assert.Equal(pending - MathF.Sign(pending) * rate * f.NominalFrameMove / f.MoveTurn.widthWay, f.Control.offsideLeftRight, 5);
        Assert.True(f.MoveTurn.needSmoothBraking);
    }

    [Fact]
    public void ALargeOffsetStartsAtTheNominalRateThenBrakesAndDropsTheLastHundredth()
    {
        using var f = new RideFixture();
        f.Begin();
        f.Control.offsideLeftRight = 0.3f;
        f.Run(1);
        Assert.Equal(f.NominalFrameMove, f.X, 5);
        Assert.True(f.MoveTurn.needSmoothBraking);
        // The first frame moved at rate 1 and switched braking on. The offset still pending is
        // large enough for the 1.5 cap, so two frames add up to 2.5 nominal moves.
        f.Run(1);
        Assert.Equal(2.5f * f.NominalFrameMove, f.X, 5);

        f.Game.Host.RunSeconds(3f);
        Assert.False(f.MoveTurn.needSmoothBraking);
        Assert.Equal(0f, f.Control.offsideLeftRight);
        // Everything but less than 0.01 of offset became travel.
        Assert.InRange(f.X, 0.6f - 0.02f, 0.6f);
    }

    [Fact]
    public void AReversedDragDiscardsThePendingOffsetFirst()
    {
        using var f = new RideFixture();
        f.Begin();
        f.MoveTurn.Enabled = false; // keep the offset where the drags put it
        // Do scales a drag by 1.4, so 0.1 and 0.05 add up to 0.14 + 0.07 = 0.21. A drag of the
        // opposite sign replaces the sum: -0.05 leaves -0.07, not 0.14.
        f.Control.Do(0.1f);
        f.Control.Do(0.05f);
        Assert.Equal(0.21f, f.Control.offsideLeftRight, 5);
        f.Control.Do(-0.05f);
        Assert.Equal(-0.07f, f.Control.offsideLeftRight, 5);
        f.Control.Do(0.02f);
        Assert.Equal(0.028f, f.Control.offsideLeftRight, 5);
    }

    [Fact]
    public void AGateSnapLocksSteeringUntilTheTreeLeavesTheGate()
    {
        using var f = new RideFixture();
        f.Begin();
        f.Control.offsideLeftRight = 0.4f;
        f.Run(5);
        f.MoveTurn.GoTo_gate(-0.8f, 0.3f);
        Assert.Equal(0f, f.Control.offsideLeftRight);
        Assert.True(f.MoveTurn.isLockTurn);
        Assert.False(f.MoveTurn.needSmoothBraking);

        // The game is playing, so drags still add up; the tree follows only the snap.
        f.Control.Do(0.2f);
        f.Game.Host.RunSeconds(0.5f);
        Assert.Equal(-0.8f, f.X, 5);
        Assert.Equal(0.28f, f.Control.offsideLeftRight, 5);

        // Leaving the gate clears the 0.28 gathered during the snap. If it were kept, unlocking
        // would carry the tree 0.56 units to the right without any new drag.
        f.MoveTurn.End_gate();
        Assert.False(f.MoveTurn.isLockTurn);
        Assert.Equal(0f, f.Control.offsideLeftRight);
        f.Run(30);
        Assert.Equal(-0.8f, f.X, 5);

        f.Control.Do(0.01f);
        f.Run(5);
        Assert.True(f.X > -0.8f);
    }

    [Fact]
    public void EndGateDoesNotStopASnapThatIsStillRunning()
    {
        using var f = new RideFixture();
        f.Begin();
        f.MoveTurn.GoTo_gate(0.8f, 0.3f);
        f.Run(3);
        // Called 0.05 s into the snap. It lifts the steering lock, but the tree must still arrive
        // at 0.8, so callers cannot use End_gate to cancel the movement.
        f.MoveTurn.End_gate();
        f.Game.Host.RunSeconds(0.5f);
        Assert.Equal(0.8f, f.X, 5);
    }
}
