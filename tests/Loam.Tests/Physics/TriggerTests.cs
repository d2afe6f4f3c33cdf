/*
 * Checks when trigger enter and exit calls go out, to whom and in what order. Tests move an object
 * by its transform, or let it fall, run steps and compare the scene's log line by line. Because
 * the whole log is usually compared, a call that is repeated, missing or out of order fails as
 * well. Only objects given a recorder write to the log, so an expected list may show just one side
 * of a pair.
 */
using System.Numerics;
using Loam.Physics;
using Loam.Scenes;

namespace Loam.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void KinematicTriggerCrossingStaticTriggersEntersAndExitsEachOnceInOrderTellingBothSides()
    {
        var p = new PhysicsScene();
        // Gates stand at z = 4, 8 and 12. With half size 0.5 and ball radius 0.5 the first
        // overlaps while the tree's centre is between 3 and 5 and the next between 7 and 9, so the
        // tree leaves one gate before it meets another.
        for (var i = 0; i < 3; i++) p.Record(p.Box("Gate" + i, new Vector3(0, 0, 4 + 4 * i), trigger: true));
        var tree = p.Ball("Tree", new Vector3(0, 0, 0), trigger: true);
        PhysicsScene.Body(tree, kinematic: true);
        p.Record(tree);

        // 100 moves of 0.2 bring the tree to z = 20, past the last gate, which it leaves at 13, so
        // the third exit is in the log too.
        for (var f = 0; f < 100; f++)
        {
            tree.Transform.Position += new Vector3(0, 0, 0.2f);
            p.Step();
        }

        string[] expected =
        [
            "Gate0 enter Tree", "Tree enter Gate0", "Gate0 exit Tree", "Tree exit Gate0",
            "Gate1 enter Tree", "Tree enter Gate1", "Gate1 exit Tree", "Tree exit Gate1",
            "Gate2 enter Tree", "Tree enter Gate2", "Gate2 exit Tree", "Tree exit Gate2",
        ];
        Assert.Equal(expected, p.Log);
    }

    [Fact]
    public void ExitsOfAStepGoOutBeforeItsEnters()
    {
        var p = new PhysicsScene();
        p.Record(p.Box("A", new Vector3(0, 0, 0), trigger: true));
        p.Record(p.Box("B", new Vector3(0, 0, 5), trigger: true));
        var tree = p.Ball("Tree", Vector3.Zero, radius: 0.2f, trigger: true);
        PhysicsScene.Body(tree, kinematic: true);
        p.Step(2);
        // The enter into A from the first steps is dropped, leaving only the calls of the single
        // step under test.
        p.Log.Clear();

        // One step carries the tree from inside A to inside B.
        tree.Transform.Position = new Vector3(0, 0, 5);
        p.Step();

        // The tree has no recorder, so each pair gives one line. A is left and B entered in the
        // same step, and the exit must come first.
        Assert.Equal(["A exit Tree", "B enter Tree"], p.Log);
    }

    /// <summary>
    /// The first three values remove the trigger's side of the pair, the last two the side with the
    /// body.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, DeactivateBody, DestroyBody }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DeactivateBody)]
    [InlineData(Removal.DestroyBody)]
    public void SideThatGoesAwayEndsThePairAndTheOtherSideIsToldOnce(Removal removal)
    {
        var p = new PhysicsScene();
        var zone = p.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        p.Record(zone);
        var walker = p.Ball("Walker", Vector3.Zero);
        PhysicsScene.Body(walker, kinematic: true);
        p.Record(walker);
        p.Step(3);
        // Three steps of overlap give one enter per side: a pair that lasts is not announced
        // again.
        Assert.Equal(["Zone enter Walker", "Walker enter Zone"], p.Log);
        p.Log.Clear();

        switch (removal)
        {
            case Removal.DisableCollider: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DeactivateObject: zone.SetActive(false); break;
            case Removal.DestroyObject: Scene.Destroy(zone); break;
            case Removal.DeactivateBody: walker.SetActive(false); break;
            case Removal.DestroyBody: Scene.Destroy(walker); break;
        }
        // One step would be enough for the exit; the others would show a second one if the pair
        // were still kept.
        p.Step(5);

        string[] expected = removal switch
        {
            // The zone's own recorder is still enabled when only its collider is switched off.
            Removal.DisableCollider => ["Zone exit Walker", "Walker exit Zone"],
            Removal.DeactivateObject or Removal.DestroyObject => ["Walker exit Zone"],
            _ => ["Zone exit Walker"],
        };
        Assert.Equal(expected, p.Log);
        // The log alone cannot show a pair that stays behind silently, so the world's own count is
        // checked as well.
        Assert.Equal(0, p.World.TriggerPairCount);
    }

    [Fact]
    public void CallsOfOneStepGoOutInTheOrderTheCollidersJoinedTheWorld()
    {
        var p = new PhysicsScene();
        // Joined in one order, laid out in a shuffled one, all met by one big rider in the same step.
        int[] places = [7, 2, 9, 0, 5, 3, 8, 1, 6, 4];
        for (var i = 0; i < places.Length; i++) p.Record(p.Box("Gate" + i, new Vector3(places[i] * 1.5f - 7f, (i % 3) * 1.2f, places[i] % 4), trigger: true));
        // The gates lie within about 8 units of the origin, so a radius of 20 takes them all in at
        // once. From z = 60 or -60 the rider's edge is still 40 away and touches none.
        var rider = p.Ball("Rider", new Vector3(0, 0, 60), radius: 20f, trigger: true);
        PhysicsScene.Body(rider, kinematic: true);
        p.Step();
        Assert.Empty(p.Log);

        rider.Transform.Position = Vector3.Zero;
        p.Step();
        // The names must count up by the order of creation, although the shuffled places put
        // neighbouring numbers far apart. An order taken from position would fail here.
        Assert.Equal(Enumerable.Range(0, places.Length).Select(i => $"Gate{i} enter Rider"), p.Log);
        p.Log.Clear();

        rider.Transform.Position = new Vector3(0, 0, -60);
        p.Step();
        Assert.Equal(Enumerable.Range(0, places.Length).Select(i => $"Gate{i} exit Rider"), p.Log);
    }

    [Fact]
    public void ReEnabledColliderThatStillOverlapsEntersAgain()
    {
        var p = new PhysicsScene();
        var zone = p.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var walker = p.Ball("Walker", Vector3.Zero);
        PhysicsScene.Body(walker, kinematic: true);
        p.Record(walker);
        p.Step(2);
        zone.SetActive(false);
        p.Step(2);
        // Nothing moves here. Switching the zone off ended the pair, so switching it on again must
        // count as a new meeting and not as the old one going on.
        zone.SetActive(true);
        p.Step(2);
        Assert.Equal(["Walker enter Zone", "Walker exit Zone", "Walker enter Zone"], p.Log);
    }

    [Fact]
    public void PairsNeedATriggerAndARigidBody()
    {
        var p = new PhysicsScene();
        // Two static triggers, and a static trigger on a static solid: no body, no calls.
        p.Record(p.Box("StaticA", Vector3.Zero, trigger: true));
        // StaticB overlaps StaticA by half a box and Wall overlaps it from the other side, so only
        // the lack of a body keeps the log free of enters.
        p.Record(p.Box("StaticB", new Vector3(0.5f, 0, 0), trigger: true));
        p.Record(p.Box("Wall", new Vector3(-0.5f, 0, 0)));
        // Two solid bodies touching: a collision, not a trigger pair.
        var far = new Vector3(50, 0, 0);
        var a = p.Box("SolidA", far);
        var b = p.Box("SolidB", far + new Vector3(0.9f, 0, 0));
        PhysicsScene.Body(a, gravity: false);
        PhysicsScene.Body(b, kinematic: true);
        p.Step(5);
        Assert.DoesNotContain(p.Log, l => l.Contains("enter"));
    }

    [Fact]
    public void DynamicBodyAsleepInsideATriggerStaysInside()
    {
        var p = new PhysicsScene();
        p.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        p.Record(p.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true));
        var crate = p.Box("Crate", new Vector3(0, 1, 0));
        var rb = PhysicsScene.Body(crate);
        p.Step(400);
        // A body at rest may fall asleep, and that must not look like leaving: after 8 seconds the
        // log still holds the one enter and no exit.
        Assert.True(rb.IsSleeping);
        Assert.Equal(["Zone enter Crate"], p.Log);

        // A volume that appears around the sleeping body still meets it.
        p.Record(p.Box("Late", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true));
        // The crate is asleep and does not move, so the new volume has to find it by being added;
        // nothing from the body's side would start the check.
        p.Step(2);
        Assert.Equal(["Zone enter Crate", "Late enter Crate"], p.Log);
    }

    [Fact]
    public void TriggersNeverPush()
    {
        var p = new PhysicsScene();
        // A solid body falls through a trigger floor; a trigger body falls through a solid floor.
        p.Box("TriggerFloor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: true);
        p.Box("SolidFloor", new Vector3(20, -0.5f, 0), new Vector3(10, 1, 10));
        var solid = p.Box("Solid", new Vector3(0, 2, 0));
        PhysicsScene.Body(solid);
        var ghost = p.Box("Ghost", new Vector3(20, 2, 0), trigger: true);
        PhysicsScene.Body(ghost);
        // Two trigger bodies placed inside each other do not part.
        var left = p.Ball("Left", new Vector3(-20, 0, 0), trigger: true);
        var right = p.Ball("Right", new Vector3(-19.7f, 0, 0), trigger: true);
        // The centres are 0.3 apart with radii of 0.5, a deep overlap that would drive solid balls
        // apart. Without gravity the two must stay exactly where they were put.
        PhysicsScene.Body(left, gravity: false);
        PhysicsScene.Body(right, gravity: false);
        p.Record(left);

        p.Step(100);

        // The floor's top is at 0, so a box it held would rest at 0.5; a height under -5 means it
        // went through.
        Assert.True(solid.Transform.Position.Y < -5f, $"solid at {solid.Transform.Position}");
        Assert.True(ghost.Transform.Position.Y < -5f, $"ghost at {ghost.Transform.Position}");
        Assert.Equal(new Vector3(-20, 0, 0), left.Transform.Position);
        Assert.Equal(new Vector3(-19.7f, 0, 0), right.Transform.Position);
        Assert.Equal(["Left enter Right"], p.Log);
    }

    [Fact]
    public void LayersTheMatrixKeepsApartNeitherTouchNorReport()
    {
        var p = new PhysicsScene();
        // Layers 3 and 9 are kept apart before anything is added, so no pair can form in an
        // earlier step.
        p.World.CollisionMatrix.SetCollides(3, 9, false);
        p.Record(p.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, layer: 3));
        p.Box("Floor", new Vector3(10, -0.5f, 0), new Vector3(10, 1, 10), layer: 3);
        var walker = p.Ball("Walker", Vector3.Zero, layer: 9);
        PhysicsScene.Body(walker, kinematic: true);
        var faller = p.Box("Faller", new Vector3(10, 2, 0), layer: 9);
        PhysicsScene.Body(faller);
        p.Step(100);
        Assert.Empty(p.Log);
        // The matrix acts on solid contacts as well as triggers: the faller drops through a solid
        // floor on layer 3.
        Assert.True(faller.Transform.Position.Y < -5f);

        // Changing a layer applies at the next step.
        walker.Layer = 0;
        // The walker has been inside the zone all along and does not move now; the change of layer
        // by itself must bring the enter.
        p.Step();
        Assert.Equal(["Zone enter Walker"], p.Log);
    }

    [Fact]
    public void TriggerOnAChildOfAKinematicBodyMovesWithTheBodyAndReportsToBothObjects()
    {
        var p = new PhysicsScene();
        p.Record(p.Box("Gate", new Vector3(0, 0, 5), trigger: true));
        var root = p.Scene.CreateObject("Root");
        PhysicsScene.Body(root, kinematic: true);
        p.Record(root);
        var view = p.Scene.CreateObject("View", root.Transform);
        // The child's ball sits 2 ahead of the root, reaching to z = 2.25, short of the gate's
        // face at 4.5. Moving the root to 3 puts the ball at 5, in the gate's centre.
        view.Transform.LocalPosition = new Vector3(0, 0, 2);
        view.AddComponent(new SphereCollider { Radius = 0.25f, IsTrigger = true });
        p.Record(view);

        p.Step();
        Assert.Empty(p.Log);
        root.Transform.Position = new Vector3(0, 0, 3);
        p.Step();
        // The root has no collider, but it holds the body, so it is told after the child that owns
        // the collider. The gate hears once and is given the child, not the root.
        Assert.Equal(["Gate enter View", "View enter Gate", "Root enter Gate"], p.Log);
    }

    /// <summary>
    /// Switches the other object off from inside the enter call, so the pair ends while the step's
    /// calls are still going out.
    /// </summary>
    private sealed class TakeOnEnter : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Component other) => other.SceneObject.SetActive(false);

        public void OnTriggerExit(Component other) { }
    }

    [Fact]
    public void ElementSwitchedOffByAnEnterCallReportsItsExitInTheSameStep()
    {
        var p = new PhysicsScene();
        p.Box("Drop", new Vector3(0, 0, 1), trigger: true);
        var tree = p.Ball("Tree", Vector3.Zero, trigger: true);
        PhysicsScene.Body(tree, kinematic: true);
        tree.AddComponent<TakeOnEnter>();
        p.Record(tree);
        p.Step();
        tree.Transform.Position = new Vector3(0, 0, 1);
        p.Step();
        // Both lines are expected although the drop is already inactive when its exit is told: the
        // tree is still active, and it must hear the end of each pair it entered.
        Assert.Equal(["Tree enter Drop", "Tree exit Drop"], p.Log);
        // Further steps must add nothing: the exit is not told twice, and the inactive drop is not
        // entered again though the tree still stands on its place.
        p.Step(3);
        Assert.Equal(2, p.Log.Count);
    }
}
