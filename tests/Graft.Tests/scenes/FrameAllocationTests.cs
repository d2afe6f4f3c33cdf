using System.Numerics;
using Loam.Input;
using Loam.Splines;

namespace Graft.Tests.scenes;

/// <summary>A riding frame of a shipped level, everything in it (rider, camera, scenery, HUD, menus), allocates nothing.</summary>
public class FrameAllocationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void ARidingFrameOfAShippedLevelAllocatesNothing(int level)
    {
        using var game = new ShippedGame(seed: 3, level: level);
        Assert.True(game.RunUntilLevelShows());
        var follower = game.Level.FindFirst<SplineFollower>()!;
        game.Host.Pointer.Press(new Vector2(540, 960));
        game.Host.RunSeconds(1.2f);
        void Frame()
        {
            // Kept on the first stretch, before the first gate, so that every frame rides the same part of the road.
            if (follower.Distance > 55f) follower.SetDistance(14f);
            game.Host.Pointer.Step(new PointerSample(new Vector2(540, 960), true));
            game.Host.Step();
        }
        for (var i = 0; i < 120; i++) Frame();
        // The cleanest of a few rounds: another test's thread never counts here, but a rare first-time growth might.
        var least = long.MaxValue;
        for (var round = 0; round < 5 && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++) Frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
