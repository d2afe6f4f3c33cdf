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

        act();
        p.Step(2);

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
