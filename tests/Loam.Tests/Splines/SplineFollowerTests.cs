/*
 * Checks how a SplineFollower turns speed and time into distance along a path, and that distance
 * into a position. Some tests let the host's frames at 60 per second drive it, others call Move
 * with seconds of their own. The running scene, the paths and the vector check come from
 * SplinePathTests through the static using.
 */
using System.Numerics;
using Loam.Splines;
using static Loam.Tests.Splines.SplinePathTests;

namespace Loam.Tests.Splines;

public class SplineFollowerTests
{
    [Fact]
    public void TravelOverTheWorldEqualsSpeedTimesTimeOnACurve()
    {
        var (host, scene) = Running();
        var path = MakePath(scene, SCurve);
        var follower = scene.CreateObject("Player").AddComponent<SplineFollower>();
        follower.Path = path;
        follower.Speed = 4.5f;
        // This first frame already moves the follower and puts it on the path, so measuring begins
        // only after it. The 300 frames that follow are 5 s, or 22.5 units of travel, while
        // Distance also holds the first frame's 4.5 / 60 = 0.075.
        host.Step();
        var travelled = 0f;
        var previous = follower.Transform.Position;
        for (var i = 0; i < 300; i++) // 5 s
        {
            host.Step();
            travelled += Vector3.Distance(previous, follower.Transform.Position);
            previous = follower.Transform.Position;
        }
        Assert.Equal(4.5f * 5f, travelled, 0.02f);
        Assert.Equal(4.5f * 5f + 4.5f / 60f, follower.Distance, 0.01f);
        AssertNear(path.GetTangent(follower.Distance), follower.Transform.Forward);
    }

    [Fact]
    public void StopsAtTheEndAndReportsItOnce()
    {
        var (host, scene) = Running();
        var path = MakePath(scene, [new(0, 0, 0), new(0, 0, 5), new(3, 0, 8)]);
        var follower = scene.CreateObject("Player").AddComponent<SplineFollower>();
        follower.Path = path;
        follower.Speed = 10f;
        var reports = 0;
        follower.EndReached += _ => reports++;
        // The path is under 10 units long, so at speed 10 the follower sits at the end for about
        // two of the three seconds; a report on each frame there would push the count past 1.
        host.RunSeconds(3f);
        Assert.Equal(1, reports);
        Assert.True(follower.ReachedEnd);
        Assert.Equal(path.Length, follower.Distance);
        AssertNear(new Vector3(3, 0, 8), follower.Transform.Position);

        // Going back from the end clears ReachedEnd and lets the end be reported again; 2 s is
        // enough to get there.
        follower.SetDistance(1f);
        Assert.False(follower.ReachedEnd);
        host.RunSeconds(2f);
        Assert.Equal(2, reports);
    }

    [Fact]
    public void GameCodeCanDriveItAndChangeSpeedOnTheWay()
    {
        var (host, scene) = Running();
        var path = MakePath(scene, [new(0, 0, 0), new(0, 0, 100)]);
        var follower = scene.CreateObject("Player").AddComponent<SplineFollower>();
        follower.Path = path;
        follower.AutoUpdate = false;
        follower.Speed = 3f;
        host.Run(10);
        Assert.Equal(0f, follower.Distance); // not moved by the frame loop
        follower.Move(2f);
        follower.Speed = 1f;
        follower.Move(0.5f);
        // Each Move uses the speed set at that time: 2 s * 3 + 0.5 s * 1 = 6.5.
        Assert.Equal(6.5f, follower.Distance, 4);
        Assert.Equal(6.5f, follower.Transform.Position.Z, 3);
    }

    [Fact]
    public void LoopModeGoesRoundAndOffsetPlacesBesideThePath()
    {
        var (_, scene) = Running();
        var path = MakePath(scene, [new(0, 0, 0), new(0, 0, 10)]);
        var follower = scene.CreateObject("Player").AddComponent<SplineFollower>();
        follower.Path = path;
        follower.EndMode = FollowerEndMode.Loop;
        follower.Offset = new Vector3(1, 0.5f, 0);
        follower.Speed = 4f;
        follower.Move(3f);
        // 3 s * 4 = 12 units on a path of 10 wraps to 2.
        Assert.Equal(2f, follower.Distance, 4);
        Assert.False(follower.ReachedEnd);
        // The path runs along +z, so the offset's x goes to its right and its y goes up. Move
        // places the follower at once, as no frame is run here.
        AssertNear(new Vector3(1, 0.5f, 2), follower.Transform.Position);
    }

    [Fact]
    public void WithoutAPathItTakesTheScenesPath()
    {
        var (host, scene) = Running();
        var path = MakePath(scene, [new(0, 0, 0), new(0, 0, 10)]);
        var follower = scene.CreateObject("Player").AddComponent<SplineFollower>();
        // Set while Path is still empty; the step must find the scene's path and keep this
        // distance.
        follower.Distance = 4f;
        host.Step();
        Assert.Same(path, follower.Path);
        Assert.Equal(4f, follower.Transform.Position.Z, 3);
    }
}
