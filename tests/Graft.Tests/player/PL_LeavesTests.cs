/*
 * Checks that a leaf burst wakes the emitter, plays it and tips it a quarter turn about X, 90
 * degrees for a right cut and -90 for a left one. The emitter's own Y and Z must survive burst
 * after burst, and a turn made from elsewhere must be picked up by the next burst. Rotations are
 * compared as quaternions, because different Euler angles can describe the same one.
 */
using System.Numerics;
using Loam;

namespace Graft.Tests.player;

public class PL_LeavesTests
{
    /// <summary>
    /// A quaternion and its negative are one rotation, hence the absolute value; the limit allows
    /// about half a degree.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    [Theory]
    [InlineData(true, 90f, 1f)]
    [InlineData(false, -90f, -1f)]
    public void ALeafBurstTurnsItsEmitterAboutXTowardTheCutSide(bool right, float angle, float side)
    {
        using var f = new TreeFixture();
        var leaves = f.Game.Get<PL_Leaves>();
        var ps = leaves.PS_leave;
        Assert.False(ps.SceneObject.ActiveSelf);

        leaves.ShowLeaves(right);
        Assert.True(ps.SceneObject.ActiveSelf);
        Assert.True(ps.IsPlaying);
        Assert.True(Same(Angles.FromEuler(angle, 0, 0), ps.Transform.LocalRotation));
        // In the shipped tree, the burst is thrown out to the cut side.
        var direction = Vector3.Transform(Vector3.UnitZ, ps.Transform.Rotation);
        Assert.True(direction.X * side > 0.99f, $"thrown along {direction}");
        f.Run(0.1f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void BurstAfterBurstKeepTheEmittersOwnYAndZ()
    {
        using var f = new TreeFixture();
        var leaves = f.Game.Get<PL_Leaves>();
        var t = leaves.PS_leave.Transform;
        t.LocalEulerAngles = new Vector3(0, 12, 7);
        leaves.ShowLeaves(true);
        Assert.True(Same(Angles.FromEuler(90, 12, 7), t.LocalRotation));
        // With X at 90 degrees, Y and Z turn about the same line, so 12 and 7 cannot be recovered
        // from the rotation alone. Repeated bursts would expose angles that were read back that
        // way.
        leaves.ShowLeaves(false);
        Assert.True(Same(Angles.FromEuler(-90, 12, 7), t.LocalRotation));
        leaves.ShowLeaves(true);
        Assert.True(Same(Angles.FromEuler(90, 12, 7), t.LocalRotation));
        // Turned by someone else in between: the burst takes the emitter's new angles.
        t.LocalEulerAngles = new Vector3(0, 40, 0);
        leaves.ShowLeaves(false);
        Assert.True(Same(Angles.FromEuler(-90, 40, 0), t.LocalRotation));
    }
}
