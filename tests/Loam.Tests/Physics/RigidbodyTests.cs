/*
 * Checks how rigid bodies move and how they stay in step with their transforms. Each test builds a
 * small scene, runs it for a number of 0.02 s frames and compares positions or velocities with
 * values worked out from the elapsed time. Settled or pushed bodies are compared with a tolerance
 * or a bound, while states that must hold exactly, such as a sleeping body's velocity, are
 * compared for equality.
 */
using System.Numerics;
using Loam.Physics;

namespace Loam.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void DynamicBoxFallsRestsOnTheFloorAndBothAreToldOfTheHitOnce()
    {
        var p = new PhysicsScene();
        var floor = p.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        p.Record(floor);
        var crate = p.Box("Crate", new Vector3(0, 3, 0));
        var rb = PhysicsScene.Body(crate);
        p.Record(crate);

        p.Step(30);
        Assert.True(crate.Transform.Position.Y < 2.9f, "the crate falls");
        p.Step(300);

        // The floor is 1 thick and centred at -0.5, so its top is at 0 and a unit crate rests with
        // its centre at 0.5.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
        Assert.InRange(MathF.Abs(crate.Transform.Position.X) + MathF.Abs(crate.Transform.Position.Z), 0f, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        // The crate lies on the floor for many steps, yet each side has one line: a lasting
        // contact is not reported again.
        Assert.Equal(["Floor hit Crate", "Crate hit Floor"], p.Log);
    }

    [Fact]
    public void TransformAndBodyFollowEachOther()
    {
        var p = new PhysicsScene();
        var crate = p.Box("Crate", new Vector3(0, 10, 0));
        var rb = PhysicsScene.Body(crate, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        p.Step(50);
        // Body to transform: one second at 1 unit per second.
        Assert.Equal(1f, crate.Transform.Position.X, 0.02f);

        // Transform to body: a placement by code teleports the body, which keeps its velocity.
        crate.Transform.Position = new Vector3(-5, 2, 0);
        crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        p.Step();
        // The body has moved for one step since it was placed: 1 unit per second for 0.02 s takes
        // it from -5 to -4.98.
        Assert.Equal(-5f + 0.02f, rb.Position.X, 0.005f);
        Assert.Equal(2f, crate.Transform.Position.Y, 0.001f);
        // For a turn about one axis W is the cosine of half the angle, so twice its arc cosine
        // gives the 0.5 radians back.
        Assert.Equal(0.5f, 2 * MathF.Acos(crate.Transform.Rotation.W), 0.01f);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicBodies()
    {
        var p = new PhysicsScene();
        var pusher = p.Box("Pusher", new Vector3(-2, 0, 0));
        var rb = PhysicsScene.Body(pusher, kinematic: true);
        var crate = p.Box("Crate", new Vector3(0, 0, 0));
        PhysicsScene.Body(crate, gravity: false);

        for (var f = 0; f < 100; f++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            p.Step();
        }

        // 100 moves of 0.05 carry the pusher 5 units, from -2 to 3. Its front face is then at 3.5,
        // so a crate whose centre is beyond that has been pushed ahead and not passed through.
        Assert.Equal(3f, rb.Position.X, 0.001f);
        Assert.True(crate.Transform.Position.X > 3.5f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// An impulse is divided by the mass, 2 / 2 = 1, while a velocity change ignores it and gives
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void InstantForcesChangeVelocityAtOnce(ForceMode mode, float push, float expectedSpeed)
    {
        var p = new PhysicsScene();
        var crate = p.Box("Crate", Vector3.Zero);
        var rb = PhysicsScene.Body(crate, gravity: false);
        rb.Mass = 2f;
        p.Step();
        rb.AddForce(new Vector3(push, 0, 0), mode);
        // The velocity is read with no step in between, so the push must show at once and not at
        // the next step.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 0.001f);
    }

    [Fact]
    public void GravityCanBeSwitchedOffAndAngularVelocitySpinsTheObject()
    {
        var p = new PhysicsScene();
        var crate = p.Box("Crate", new Vector3(0, 5, 0));
        var rb = PhysicsScene.Body(crate, gravity: false);
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0);
        p.Step(25);
        Assert.Equal(5f, crate.Transform.Position.Y, 0.001f);
        // Half a second at half a turn per second: a quarter turn about y.
        Assert.Equal(90f, crate.Transform.EulerAngles.Y, 2f);

        rb.UseGravity = true;
        p.Step(25);
        Assert.True(crate.Transform.Position.Y < 4f);
    }

    [Fact]
    public void BodySwitchedToKinematicStopsAndStaysWhereItsTransformIs()
    {
        var p = new PhysicsScene();
        var arrow = p.Box("Arrow", new Vector3(0, 5, 0));
        var rb = PhysicsScene.Body(arrow);
        p.Step(10);
        rb.IsKinematic = true;
        // The place is taken after the switch and compared exactly, so even a small drift of the
        // stopped body would fail.
        var stuck = arrow.Transform.Position;
        p.Step(20);
        Assert.Equal(stuck, arrow.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        p.Step(10);
        Assert.True(arrow.Transform.Position.Y < stuck.Y);
    }

    [Fact]
    public void BouncyMaterialBouncesAndFrictionlessOneSlides()
    {
        var p = new PhysicsScene();
        p.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var ball = p.Ball("Ball", new Vector3(0, 3, 0));
        // Maximum lets the ball's bounciness of 1 win over the floor's lower one. The ice below
        // uses Minimum in the same way, so that its friction of 0 wins.
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial("Rubber", 0.6f, 1f) { BounceCombine = PhysicMaterialCombine.Maximum };
        PhysicsScene.Body(ball);
        var ice = new PhysicMaterial("Ice", 0f) { FrictionCombine = PhysicMaterialCombine.Minimum };
        var slider = p.Box("Slider", new Vector3(20, 0.5f, 0));
        slider.GetComponent<BoxCollider>()!.Material = ice;
        var sliderBody = PhysicsScene.Body(slider);
        var sticky = p.Box("Sticky", new Vector3(-20, 0.5f, 0));
        var stickyBody = PhysicsScene.Body(sticky);
        p.Step(5);
        sliderBody.Velocity = new Vector3(0, 0, 5);
        stickyBody.Velocity = new Vector3(0, 0, 5);

        var highest = 0f;
        var touched = false;
        for (var f = 0; f < 100; f++)
        {
            p.Step();
            // Resting height for the ball is 0.5, so under 0.6 means it has reached the floor.
            // Heights count only after that; otherwise the start at 3 would pass for a bounce.
            if (ball.Transform.Position.Y < 0.6f) touched = true;
            else if (touched) highest = MathF.Max(highest, ball.Transform.Position.Y);
        }

        Assert.True(highest > 2f, $"the ball bounced back to {highest}");
        // Two seconds at 5 units per second make 10 units without friction, so 7 leaves room for
        // small losses, and the plain box must stop before 4.
        Assert.True(slider.Transform.Position.Z > 7f, $"ice slid to {slider.Transform.Position.Z}");
        Assert.True(sticky.Transform.Position.Z < 4f, $"the plain box slid to {sticky.Transform.Position.Z}");
    }

    [Fact]
    public void ABodyThatFellAsleepReportsNoMotion()
    {
        var p = new PhysicsScene();
        p.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var rb = PhysicsScene.Body(p.Box("Crate", new Vector3(0, 0.5f, 0)));
        rb.Velocity = new Vector3(0, 0, 3);
        p.Step(600);
        Assert.True(rb.IsSleeping);
        // Exact zero is asked for, so a sleeping body may not report a small speed left over from
        // its slide.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        // Set moving, it wakes and goes.
        var x = rb.Position.X;
        rb.Velocity = new Vector3(2, 0, 0);
        p.Step(5);
        Assert.False(rb.IsSleeping);
        // Five steps at 2 units per second cover at most 0.2, and friction takes a part, hence the
        // bound of 0.1.
        Assert.True(rb.Position.X > x + 0.1f, $"{rb.Position}");
    }
}
