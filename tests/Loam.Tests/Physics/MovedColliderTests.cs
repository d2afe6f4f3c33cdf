using System.Numerics;
using Loam.Physics;
using Loam.Scenes;

namespace Loam.Tests.Physics;

/// <summary>
/// Colliders that end up somewhere else between two steps, in every way a scene moves things: the world must have
/// them where they are now, and nowhere else, after the next step.
/// </summary>
public class MovedColliderTests
{
    public enum Move
    {
        Itself,
        ByItsParent,
        ByItsParentTurning,
        TurnedInPlace,
        ByItsParentsParent,
        Reparented,
        WhileSwitchedOff,
        ParentSwitchedOffAndMoved,
        StepByStep,
        AndBackAgain,
    }

    private const int RiderLayer = 9;
    private const int GateOnly = 1 << 0;
    private static readonly Vector3 Old = new(0, 0, 0);
    private static readonly Vector3 New = new(0, 0, 10);

    /// <summary>
    /// A static trigger bar lying along z (so that turning it a quarter takes it off the z axis) at <see cref="Old"/>,
    /// set up for <paramref name="move"/>, with still kinematic riders waiting at the old and the new place.
    /// </summary>
    private static (PhysicsScene p, SceneObject gate, Action move) Scene(Move move)
    {
        var p = new PhysicsScene();
        var gate = p.Scene.CreateObject("Gate");
        gate.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1, 3), IsTrigger = true });
        var holder = p.Scene.CreateObject("Holder");
        var outer = p.Scene.CreateObject("Outer");
        var elsewhere = p.Scene.CreateObject("Elsewhere");
        elsewhere.Transform.Position = New;
        Action act;
        switch (move)
        {
            case Move.Itself:
                act = () => gate.Transform.Position = New;
                break;
            case Move.ByItsParent:
                gate.Transform.SetParent(holder.Transform, false);
                act = () => holder.Transform.Position = New;
                break;
            case Move.ByItsParentTurning:
                // The holder sits halfway; half a turn about y swings its child from the old place to the new one.
                holder.Transform.Position = New / 2;
                gate.Transform.SetParent(holder.Transform, false);
                gate.Transform.LocalPosition = -New / 2;
                act = () => holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                break;
            case Move.TurnedInPlace:
                // Lying along x at the new place, the bar misses a rider standing 1.2 off its middle on z; a quarter
                // turn lays it along z, over that rider (the old place is off the turned bar's reach).
                gate.Transform.Position = New - new Vector3(0, 0, 1.2f);
                gate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                act = () => gate.Transform.Rotation = Quaternion.Identity;
                break;
            case Move.ByItsParentsParent:
                holder.Transform.SetParent(outer.Transform, false);
                gate.Transform.SetParent(holder.Transform, false);
                act = () => outer.Transform.Position = New;
                break;
            case Move.Reparented:
                act = () => gate.Transform.SetParent(elsewhere.Transform, false);
                break;
            case Move.WhileSwitchedOff:
                act = () =>
                {
                    gate.SetActive(false);
                    gate.Transform.Position = New;
                    gate.SetActive(true);
                };
                break;
            case Move.ParentSwitchedOffAndMoved:
                gate.Transform.SetParent(holder.Transform, false);
                act = () =>
                {
                    holder.SetActive(false);
                    holder.Transform.Position = New;
                    holder.SetActive(true);
                };
                break;
            case Move.StepByStep:
                act = () =>
                {
                    for (var i = 1; i <= 10; i++)
                    {
                        gate.Transform.Position = Vector3.Lerp(Old, New, i / 10f);
                        p.Step();
                    }
                };
                break;
            case Move.AndBackAgain:
                // Moved away and back within one frame: it is where it was, and a rider there stays inside.
                act = () =>
                {
                    gate.Transform.Position = New;
                    gate.Transform.Position = Old;
                };
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(move));
        }
        p.Record(gate);
        if (move == Move.TurnedInPlace) Rider(p, "AtNew", New);
        else
        {
            Rider(p, "AtOld", Old);
            Rider(p, "AtNew", New);
        }
        return (p, gate, act);
    }

    private static void Rider(PhysicsScene p, string name, Vector3 at)
    {
        // On a layer of their own, so that rays can look for the gate alone.
        var rider = p.Ball(name, at, radius: 0.2f, trigger: true, layer: RiderLayer);
        PhysicsScene.Body(rider, kinematic: true, gravity: false);
    }

    [Theory]
    [InlineData(Move.Itself)]
    [InlineData(Move.ByItsParent)]
    [InlineData(Move.ByItsParentTurning)]
    [InlineData(Move.TurnedInPlace)]
    [InlineData(Move.ByItsParentsParent)]
    [InlineData(Move.Reparented)]
    [InlineData(Move.WhileSwitchedOff)]
    [InlineData(Move.ParentSwitchedOffAndMoved)]
    [InlineData(Move.StepByStep)]
    [InlineData(Move.AndBackAgain)]
    public void AStaticTriggerMovedBetweenStepsMeetsWhatIsWhereItIsNowAndLeavesWhatIsWhereItWas(Move move)
    {
        var (p, gate, act) = Scene(move);
        p.Step(3);
        var before = move == Move.TurnedInPlace ? [] : new[] { "Gate enter AtOld" };
        Assert.Equal(before, p.Log);
        p.Log.Clear();

        // Met in the very step after the move, not one later.
        act();
        p.Step();

        string[] expected = move switch
        {
            Move.AndBackAgain => [],
            Move.TurnedInPlace => ["Gate enter AtNew"],
            _ => ["Gate exit AtOld", "Gate enter AtNew"],
        };
        Assert.Equal(expected, p.Log);

        // Queries find it where it is, and nothing where it was.
        var at = move == Move.AndBackAgain ? Old : New;
        var ray = new Vector3(-5, 0, at.Z);
        Assert.True(p.World.Raycast(ray, Vector3.UnitX, out var hit, 10f, GateOnly, QueryTriggers.Collide));
        Assert.Same(gate, hit.Collider!.SceneObject);
        Assert.Equal(at.X - 0.25f, ray.X + hit.Distance, 0.001f);
        if (move != Move.AndBackAgain && move != Move.TurnedInPlace)
            Assert.False(p.World.Raycast(new Vector3(-5, 0, Old.Z), Vector3.UnitX, out _, 10f, GateOnly, QueryTriggers.Collide));
    }

    [Theory]
    [InlineData(0.2f, false)] // slower than the broad phase looks ahead
    [InlineData(3f, false)] // further in a step than it looks ahead
    [InlineData(-0.35f, false)]
    [InlineData(0.2f, true)] // growing on the way, so its volume is rebuilt while it moves
    public void AStaticTriggerCarriedAlongMeetsEachRiderInExactlyTheStepsItOverlapsIt(float perStep, bool growing)
    {
        var p = new PhysicsScene();
        var carrier = p.Scene.CreateObject("Carrier");
        var gate = p.Box("Gate", Vector3.Zero, new Vector3(0.5f, 1, 3), trigger: true);
        gate.Transform.SetParent(carrier.Transform, false);
        var inside = new HashSet<string>();
        gate.AddComponent(new Tracker(inside));
        var riders = new List<(string Name, float Z)>();
        for (var k = -12; k <= 12; k++)
        {
            // Off the step grid, so no rider sits on the gate's edge in any step.
            var z = 0.05f + 3.1f * k;
            riders.Add(("R" + k, z));
            Rider(p, "R" + k, new Vector3(0, 0, z));
        }
        var start = perStep > 0 ? -30f : 30f;
        for (var f = 0; f < 200; f++)
        {
            var at = start + perStep * f;
            carrier.Transform.Position = new Vector3(0, 0, at);
            var half = 1.5f;
            if (growing)
            {
                var scale = 1f + f * 0.01f;
                gate.Transform.LocalScale = new Vector3(1, 1, scale);
                half *= scale;
            }
            p.Step();
            var expected = riders.Where(r => MathF.Abs(r.Z - at) < half + 0.2f).Select(r => r.Name).ToHashSet();
            Assert.True(expected.SetEquals(inside), $"step {f}, gate at {at}: expected [{string.Join(", ", expected)}], inside [{string.Join(", ", inside)}]");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the collider on a child of a kinematic body
    public void AColliderCarriedFarDownATrackKeepsItsShapesUntilItReallyChangesShape(bool onABody)
    {
        var p = new PhysicsScene();
        var carrier = p.Scene.CreateObject("Carrier");
        if (onABody) PhysicsScene.Body(carrier, kinematic: true, gravity: false);
        var crown = p.Scene.CreateObject("Crown", carrier.Transform);
        crown.Transform.LocalPosition = new Vector3(0.3f, 1.25f, 0.1f);
        var collider = (MeshCollider)crown.AddComponent(new MeshCollider { SharedMesh = Meshes.Cube() });
        p.Step();
        var shapes = collider.Shapes.ToArray();
        for (var f = 0; f < 300; f++)
        {
            // Leaning and weaving a long way from the origin, where world-space rounding is large.
            carrier.Transform.SetPositionAndRotation(new Vector3(MathF.Sin(f * 0.05f) * 2f, 0.37f, 600f + f * 0.23f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Cos(f * 0.05f) * 0.2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, f * 0.01f));
            p.Step();
            Assert.Equal(shapes, collider.Shapes);
        }

        // A real change of shape still rebuilds it, out there too.
        crown.Transform.LocalScale = new Vector3(1, 2, 1);
        p.Step();
        Assert.NotEqual(shapes, collider.Shapes);
        var top = crown.Transform.Position + Vector3.Transform(new Vector3(0, 1, 0), crown.Transform.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, crown.Transform.Rotation);
        Assert.True(p.World.Raycast(top + up * 3f, -up, out var hit, 10f, LayerMask.Everything));
        Assert.Equal(3f, hit.Distance, 0.01f);
    }

    /// <summary>Keeps the names of what its collider overlaps now.</summary>
    private sealed class Tracker(HashSet<string> inside) : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Component other) => Assert.True(inside.Add(other.Name), $"{other.Name} entered twice");

        public void OnTriggerExit(Component other) => Assert.True(inside.Remove(other.Name), $"{other.Name} left without entering");
    }

    [Fact]
    public void AStaticTriggerThatChangesLayerMeetsOrLeavesABodyAsleepInsideItAtTheNextStep()
    {
        var p = new PhysicsScene();
        p.World.CollisionMatrix.SetCollides(3, RiderLayer, false);
        p.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = p.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true, layer: 3);
        p.Record(zone);
        var crate = p.Box("Crate", new Vector3(0, 0.5f, 0), layer: RiderLayer);
        var rb = PhysicsScene.Body(crate);
        p.Step(400);
        Assert.True(rb.IsSleeping);
        Assert.Empty(p.Log);

        zone.Layer = 0;
        p.Step();
        Assert.Equal(["Zone enter Crate"], p.Log);
        zone.Layer = 3;
        p.Step();
        Assert.Equal(["Zone enter Crate", "Zone exit Crate"], p.Log);
    }

    [Fact]
    public void StaticCollidersSharingAnObjectAllFollowItAlsoWhenOneOfThemIsSwitchedOff()
    {
        var p = new PhysicsScene();
        var post = p.Box("Post", Vector3.Zero, new Vector3(1, 1, 1));
        var ball = (SphereCollider)post.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 2, 0) });
        var box = post.GetComponent<BoxCollider>()!;
        p.Step();

        bool HitAt(Vector3 at, Collider expected) =>
            p.World.Raycast(at - new Vector3(5, 0, 0), Vector3.UnitX, out var hit, 10f, LayerMask.Everything) && hit.Collider == expected;

        foreach (var (move, off) in new[] { (new Vector3(0, 0, 10), (Collider?)null), (new Vector3(0, 0, 20), box), (new Vector3(0, 0, 30), ball), (new Vector3(0, 0, 40), null) })
        {
            box.Enabled = off != box;
            ball.Enabled = off != ball;
            post.Transform.Position = move;
            p.Step();
            Assert.Equal(off != box, HitAt(move, box));
            Assert.Equal(off != ball, HitAt(move + new Vector3(0, 2, 0), ball));
        }
    }

    [Fact]
    public void AStaticTriggerLeftWhereItIsIsNotMetAnewWhenItsParentChangesAndComesBack()
    {
        var p = new PhysicsScene();
        var holder = p.Scene.CreateObject("Holder");
        var gate = p.Box("Gate", Vector3.Zero, trigger: true);
        gate.Transform.SetParent(holder.Transform, true);
        p.Record(gate);
        Rider(p, "Rider", Vector3.Zero);
        p.Step(2);
        p.Log.Clear();

        // Re-parented in place (the world placement stays) and the holder set to where it already is.
        var other = p.Scene.CreateObject("Other");
        gate.Transform.SetParent(other.Transform, true);
        holder.Transform.Position = holder.Transform.Position;
        p.Step(3);
        Assert.Empty(p.Log);
        Assert.Equal(1, p.World.TriggerPairCount);
    }

    [Fact]
    public void AParentMovedCarriesASolidChildColliderThatADynamicBodyThenLandsOn()
    {
        var p = new PhysicsScene();
        var holder = p.Scene.CreateObject("Holder");
        var floor = p.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        floor.Transform.SetParent(holder.Transform, true);
        p.Step();
        holder.Transform.Position = new Vector3(20, 0, 0);
        var crate = p.Box("Crate", new Vector3(20, 2, 0));
        PhysicsScene.Body(crate);
        p.Record(crate);
        p.Step(150);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.Equal(["Crate hit Floor"], p.Log);
    }

    [Fact]
    public void APooledBodyTakenOutElsewhereFallsOntoTheFloorThereAndNotThroughIt()
    {
        var p = new PhysicsScene();
        p.Box("Near", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        p.Box("Far", new Vector3(20, -0.5f, 0), new Vector3(4, 1, 4));
        var shot = p.Ball("Shot", new Vector3(0, 1, 0), radius: 0.25f);
        PhysicsScene.Body(shot);
        p.Record(shot);
        p.Step(100);
        Assert.Equal(["Shot hit Near"], p.Log);
        p.Log.Clear();

        shot.SetActive(false);
        p.Step();
        shot.Transform.Position = new Vector3(20, 1, 0);
        shot.SetActive(true);
        p.Step(100);
        Assert.Equal(["Shot hit Far"], p.Log);
        Assert.Equal(new Vector3(20, 0.25f, 0), shot.Transform.Position, new Vector3Comparer(0.05f));

        // Put away while resting and taken out over empty ground: it falls instead of resting in the air.
        shot.SetActive(false);
        shot.Transform.Position = new Vector3(10, 1, 0);
        shot.SetActive(true);
        p.Step(30);
        Assert.True(shot.Transform.Position.Y < 0f, $"shot at {shot.Transform.Position}");
    }

    [Fact]
    public void ADynamicBodyRestingOnAStaticFloorFallsWhenTheFloorIsMovedAway()
    {
        var p = new PhysicsScene();
        var floor = p.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var crate = p.Box("Crate", new Vector3(0, 0.5f, 0));
        var rb = PhysicsScene.Body(crate);
        p.Step(300);
        Assert.True(rb.IsSleeping);

        floor.Transform.Position = new Vector3(20, -0.5f, 0);
        p.Step(30);
        Assert.True(crate.Transform.Position.Y < -0.5f, $"crate at {crate.Transform.Position}");
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
