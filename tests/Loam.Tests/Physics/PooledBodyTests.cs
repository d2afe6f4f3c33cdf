using System.Numerics;
using Loam.Physics;
using Loam.Scenes;

namespace Loam.Tests.Physics;

/// <summary>Rigid bodies on pooled copies: put away (deactivated) and taken out again many times.</summary>
public class PooledBodyTests
{
    public static TheoryData<string> Layouts => new() { "body first", "collider first", "collider on a child" };

    /// <summary>A falling ball over a floor, built in the given component layout.</summary>
    private static (PhysicsScene physics, SceneObject shot, SphereCollider ball) Shot(string layout)
    {
        var physics = new PhysicsScene();
        physics.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var shot = physics.Scene.CreateObject("Shot");
        var holder = shot;
        if (layout == "collider on a child")
        {
            holder = physics.Scene.CreateObject("Ball");
            holder.Transform.SetParent(shot.Transform, false);
        }
        SphereCollider ball;
        if (layout == "collider first")
        {
            ball = holder.AddComponent(new SphereCollider { Radius = 0.25f }) as SphereCollider ?? throw new InvalidOperationException();
            PhysicsScene.Body(shot);
        }
        else
        {
            PhysicsScene.Body(shot);
            ball = (SphereCollider)holder.AddComponent(new SphereCollider { Radius = 0.25f });
        }
        physics.Step();
        return (physics, shot, ball);
    }

    private static void TakeOut(PhysicsScene physics, SceneObject shot, float height)
    {
        shot.SetActive(false);
        shot.SetActive(true);
        shot.Transform.Position = new Vector3(0, height, 0);
        physics.World.Step(0.02f);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TakingAWarmCopyOutOfThePoolAllocatesNothing(string layout)
    {
        var (physics, shot, _) = Shot(layout);
        for (var i = 0; i < 50; i++) TakeOut(physics, shot, 3f);
        var bodies = physics.World.BodyCount;

        // A copy that allocates when taken out allocates in every round; a round of none shows the pool is warm. The
        // runtime may still allocate once on its own (a method promoted by the JIT while the suite runs in parallel),
        // so one clean round out of a few is the figure, not the first.
        var least = long.MaxValue;
        for (var round = 0; round < 5 && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++) TakeOut(physics, shot, 3f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Equal(bodies, physics.World.BodyCount);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ACopyTakenOutAgainFallsAndRestsOnTheFloorWithTheSizeItHasNow(string layout)
    {
        var (physics, shot, ball) = Shot(layout);
        physics.Step(10);

        shot.SetActive(false);
        ball.Radius = 0.5f; // changed while put away
        shot.SetActive(true);
        shot.Transform.Position = new Vector3(0, 2, 0);
        physics.Step(150);
        Assert.Equal(0.5f, shot.Transform.Position.Y, 1);
    }

    [Fact]
    public void AVolumeLeftWhenOnlyItsBodyIsSwitchedOffStaysInTheWorld()
    {
        var (physics, shot, _) = Shot("body first");
        shot.Transform.Position = new Vector3(0, 2, 0);
        physics.Step();
        shot.GetComponent<Rigidbody>()!.Enabled = false;
        var y = shot.Transform.Position.Y;
        physics.Step(20);
        Assert.Equal(y, shot.Transform.Position.Y); // a static volume now, not falling
        Assert.True(physics.World.Raycast(new Vector3(-3, 2, 0), Vector3.UnitX, out var hit, 10f, LayerMask.Everything));
        Assert.Equal(shot, hit.Collider!.SceneObject);

        shot.GetComponent<Rigidbody>()!.Enabled = true;
        physics.Step(100);
        Assert.Equal(0.25f, shot.Transform.Position.Y, 1);
    }
}
