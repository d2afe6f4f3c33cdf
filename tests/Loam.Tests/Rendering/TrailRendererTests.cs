/*
 * Tests when a trail gains, ages and drops points, by moving an object and stepping a headless
 * host by hand. The Running helper builds a scene with one trail and makes it active; a test then
 * sets the position before a step, because points are taken during the step. Frames last 0.1 s, so
 * ages and counts follow from the number of steps.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Tests.Rendering;

public class TrailRendererTests
{
    private static (HeadlessHost Host, SceneObject Mover, TrailRenderer Trail) Running(float lifetime = 0.5f)
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var scene = new Scene("trails");
        var mover = scene.CreateObject("Mover");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Lifetime = lifetime;
        trail.MinVertexDistance = 0.1f;
        host.Engine.SetActiveScene(scene);
        return (host, mover, trail);
    }

    [Fact]
    public void Points_are_recorded_as_the_object_moves_and_expire_after_the_lifetime()
    {
        var (host, mover, trail) = Running(lifetime: 0.5f);
        for (var i = 0; i < 10; i++)
        {
            mover.Transform.Position = new Vector3(0, 0, i);
            host.Step();
        }
        // Frames are 0.1 s apart: points younger than 0.5 s remain, oldest first.
        Assert.Equal(5, trail.PositionCount);
        Assert.Equal(new Vector3(0, 0, 5), trail.GetPosition(0));
        Assert.Equal(new Vector3(0, 0, 9), trail.GetPosition(4));
        // The oldest survivor was recorded at i = 5 and has aged through the four later steps, 4 x
        // 0.1 s; the newest has not aged yet.
        Assert.Equal(0.4f, trail.GetAge(0), 4);
        Assert.Equal(0f, trail.GetAge(4), 4);

        host.Run(4); // standing still: nothing new, the old points age away
        Assert.Equal(1, trail.PositionCount);
        // After four idle steps the last point is 0.4 s old; this fifth brings it to 0.5 s, and
        // reaching the lifetime is enough to expire.
        host.Step();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Small_moves_add_no_point_and_a_stopped_emitter_only_ages()
    {
        var (host, mover, trail) = Running(lifetime: 10f);
        host.Step();
        // The first step recorded a point at the origin without any movement. This move of 0.05 is
        // under the 0.1 minimum, while the later 0.2, measured from that recorded point, exceeds
        // it.
        mover.Transform.Position = new Vector3(0.05f, 0, 0);
        host.Step();
        Assert.Equal(1, trail.PositionCount);
        mover.Transform.Position = new Vector3(0.2f, 0, 0);
        host.Step();
        Assert.Equal(2, trail.PositionCount);
        trail.Emitting = false;
        mover.Transform.Position = new Vector3(5f, 0, 0);
        host.Step();
        Assert.Equal(2, trail.PositionCount);
    }

    [Fact]
    public void Many_points_survive_growth_in_order_and_switching_off_clears_the_trail()
    {
        // The run lasts about 5 s, so with this lifetime no point expires and the count tests
        // storage alone.
        var (host, mover, trail) = Running(lifetime: 100f);
        for (var i = 0; i < 50; i++)
        {
            mover.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(50, trail.PositionCount);
        for (var i = 0; i < 50; i++) Assert.Equal(i, trail.GetPosition(i).X);
        // No step follows, so the clearing must happen in the switch itself and not in the next
        // frame.
        mover.SetActive(false);
        mover.SetActive(true);
        Assert.Equal(0, trail.PositionCount);
    }
}
