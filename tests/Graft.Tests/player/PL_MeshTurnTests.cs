using System.Numerics;

namespace Graft.Tests.player;

public class PL_MeshTurnTests
{
    /// <summary>Holds the offset still (no lateral movement) and leans toward it.</summary>
    private static RideFixture Leaning(float startYaw)
    {
        var f = new RideFixture();
        f.Begin();
        f.MoveTurn.Enabled = false;
        f.MeshTurn.Transform.LocalEulerAngles = new Vector3(0, startYaw, 0);
        return f;
    }

    [Theory]
    [InlineData(0.02f, 0f)]    // t = 0.2: 4 degrees is inside the dead zone
    [InlineData(0.025f, 5f)]   // t = 0.25: the smallest lean shown
    [InlineData(0.1f, 20f)]    // full steering
    [InlineData(0.6f, 20f)]    // clamped
    [InlineData(-0.05f, -10f)]
    public void TheLeanSettlesAtItsAngle(float offset, float angle)
    {
        using var f = Leaning(0f);
        f.Control.offsideLeftRight = offset;
        f.MeshTurn.Turn();
        f.Game.Host.RunSeconds(1.5f);
        Assert.Equal(angle, f.Yaw, 3);
        Assert.Equal(Math.Clamp(offset, -0.1f, 0.1f) * 10f, f.MeshTurn.cash_pozaTurn, 5);
    }

    // Speed-based: the lean takes |change| / speed seconds (eased like every other tween).
    [Theory]
    [InlineData(20f, -0.5f, -20f, 100f)]  // right lean, large left steer: reverses fast
    [InlineData(-20f, 0.5f, 20f, 100f)]   // left lean, large right steer
    [InlineData(20f, -0.08f, -16f, 20f)]  // reversal with a small offset: slow
    [InlineData(5f, 0.5f, 20f, 20f)]      // deepening in the same direction: slow
    public void TheLeanTurnsAtOneHundredOrTwentyDegreesPerSecond(float startYaw, float offset, float target, float degreesPerSecond)
    {
        using var f = Leaning(startYaw);
        f.Control.offsideLeftRight = offset;
        f.MeshTurn.Turn();
        var seconds = MathF.Abs(target - startYaw) / degreesPerSecond;
        f.Game.Host.RunSeconds(seconds - 0.05f);
        Assert.True(MathF.Abs(f.Yaw - target) > 0.01f, $"already at {f.Yaw} after {seconds - 0.05f} s");
        f.Game.Host.RunSeconds(0.1f);
        Assert.Equal(target, f.Yaw, 3);
    }

    [Fact]
    public void TheLeanRestartsOnlyWhenTheSteeringValueChanges()
    {
        using var f = Leaning(0f);
        f.Control.offsideLeftRight = 0.1f;
        f.MeshTurn.Turn();
        f.Game.Host.RunSeconds(0.5f);
        // Same clamped value: the running one-second lean goes on (a restart from here would arrive in 0.25 s).
        f.Control.offsideLeftRight = 0.3f;
        f.MeshTurn.Turn();
        f.Game.Host.RunSeconds(0.25f);
        Assert.InRange(f.Yaw, 17f, 19.5f);
        f.Game.Host.RunSeconds(0.3f);
        Assert.Equal(20f, f.Yaw, 3);
    }

    [Fact]
    public void NoLeanWhileNotRidingAndAGateStraightensTheTree()
    {
        using var f = new RideFixture();
        f.Control.offsideLeftRight = 0.1f;
        f.MeshTurn.Turn();
        f.Run(30);
        Assert.Equal(0f, f.Yaw);

        f.Begin();
        f.MoveTurn.Enabled = false;
        f.MeshTurn.Transform.LocalEulerAngles = new Vector3(0, 20, 0);
        f.MoveTurn.GoTo_gate(0f, 0.3f);
        // 20 degrees at 50 per second.
        f.Game.Host.RunSeconds(0.35f);
        Assert.True(f.Yaw > 0.01f, $"{f.Yaw}");
        f.Game.Host.RunSeconds(0.1f);
        Assert.Equal(0f, f.Yaw, 3);
    }
}
