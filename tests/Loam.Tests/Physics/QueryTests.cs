/*
 * Checks what the physics world answers when asked about its colliders: rays, sphere overlaps and
 * sphere sweeps, filtered by layer mask, reach and trigger setting. Each query test lays out boxes
 * at round positions, so the expected distances follow from half sizes and radii. The later tests
 * cover capsule shapes, which are measured with a ray, and the parsing of material files, which
 * needs no scene.
 */
using System.Numerics;
using Loam.Physics;
using Loam.Scenes;

namespace Loam.Tests.Physics;

public class QueryTests
{
    private static PhysicsScene Row()
    {
        // Along +z: a trigger at 2 (layer 0), a box at 5 (layer "Tree"), a box at 10 (layer "ZonaPasser").
        var p = new PhysicsScene();
        // With unit cubes the near faces lie at z = 1.5, 4.5 and 9.5, which are the distances the
        // ray tests expect.
        p.Box("Trigger", new Vector3(0, 0, 2), trigger: true);
        p.Box("Trunk", new Vector3(0, 0, 5), layer: LayerMask.NameToLayer("Tree"));
        p.Box("Zone", new Vector3(0, 0, 10), layer: LayerMask.NameToLayer("ZonaPasser"));
        p.Step();
        return p;
    }

    /// <summary>
    /// The two "Default", "Tree" rows differ only in the trigger setting: Collide stops at the
    /// trigger at 1.5, Ignore goes on to the trunk at 4.5. The row with reach 9 misses because the
    /// zone's face is at 9.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Tree" }, 100f, QueryTriggers.Ignore, "Trunk", 4.5f)]
    [InlineData(new[] { "ZonaPasser" }, 100f, QueryTriggers.Ignore, "Zone", 9.5f)]
    [InlineData(new[] { "Tree", "ZonaPasser" }, 100f, QueryTriggers.Ignore, "Trunk", 4.5f)]
    [InlineData(new[] { "Default", "Tree" }, 100f, QueryTriggers.Collide, "Trigger", 1.5f)]
    [InlineData(new[] { "Default", "Tree" }, 100f, QueryTriggers.Ignore, "Trunk", 4.5f)]
    [InlineData(new[] { "ZonaPasser" }, 9f, QueryTriggers.Ignore, null, 0f)]
    [InlineData(new[] { "Water" }, 100f, QueryTriggers.Collide, null, 0f)]
    public void RaycastHitsTheNearestColliderInTheMaskWithinReach(string[] layers, float reach, QueryTriggers triggers, string? expected, float distance)
    {
        var p = Row();
        // The direction has length 2 on purpose. Distances are still expected in world units, so
        // the trunk must come out at 4.5 and not at 2.25, and the reach is not doubled either.
        var hitSomething = p.World.Raycast(new Vector3(0, 0.1f, 0), new Vector3(0, 0, 2), out var hit, reach, LayerMask.GetMask(layers), triggers);
        Assert.Equal(expected is not null, hitSomething);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 0.001f);
        // The ray runs at y = 0.1, off the centre line, so a hit point taken from the collider's
        // centre would fail here.
        Assert.Equal(new Vector3(0, 0.1f, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    [Theory]
    [InlineData(QueryTriggers.Collide, "Trigger", 1.5f)]
    [InlineData(QueryTriggers.Ignore, "Trunk", 4.5f)]
    public void RayOverEveryLayerHitsTheNearestColliderOfAnyKind(QueryTriggers triggers, string expected, float distance)
    {
        var p = Row();
        Assert.True(p.World.Raycast(new Vector3(0, 0.1f, 0), Vector3.UnitZ, out var hit, 100f, LayerMask.Everything, triggers));
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 0.001f);
        // A reach of 1 ends before the first face at 1.5, so both trigger settings must miss.
        Assert.False(p.World.Raycast(new Vector3(0, 0.1f, 0), Vector3.UnitZ, out _, 1f, LayerMask.Everything, triggers));
    }

    [Fact]
    public void RayStartingInsideAColliderPassesThroughIt()
    {
        var p = Row();
        // The start is the centre of the trunk, which spans 4.5 to 5.5. Its far face must not
        // count as a hit, so the next collider on the ray is the zone.
        Assert.True(p.World.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var hit));
        Assert.Equal("Zone", hit.Collider!.Name);
    }

    [Fact]
    public void UnknownLayerNameIsAnErrorNamingIt()
    {
        // The two lookups treat an unknown name differently: GetMask throws, while NameToLayer
        // returns -1. The closing quote in the expected text matters, since a bare Tre would also
        // match the valid name Tree.
        var e = Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Tree", "Tre"));
        Assert.Contains("'Tre'", e.Message);
        Assert.Equal(-1, LayerMask.NameToLayer("Tre"));
        Assert.Equal("Tree", LayerMask.LayerToName(LayerMask.NameToLayer("Tree")));
    }

    [Fact]
    public void OverlapSphereFillsTheCallersBufferWithEachTouchingColliderOnce()
    {
        var p = new PhysicsScene();
        var zone = LayerMask.NameToLayer("ZonaPasser");
        // Centres at x = -2 to 2 put the near face of the outermost boxes at 1.5, well inside the
        // radius of 2.6.
        for (var i = 0; i < 5; i++) p.Box("Near" + i, new Vector3(i - 2, 0, 0), layer: zone);
        p.Box("Far", new Vector3(0, 0, 8), layer: zone);
        p.Box("OtherLayer", new Vector3(0, 1, 0));
        // The ground is a mesh and not a box, and its separate triangles must still count as one
        // collider in the buffer.
        p.Scene.CreateObject("Ground").AddComponent(new MeshCollider { SharedMesh = Meshes.Quad(6), Convex = false }).SceneObject.Layer = zone;
        p.Step();

        var big = new Collider[10];
        var n = p.World.OverlapSphere(Vector3.Zero, 2.6f, big, LayerMask.GetMask("ZonaPasser"));
        // Names are sorted before comparing, so the test does not depend on the order in which the
        // buffer is filled.
        Assert.Equal(["Ground", "Near0", "Near1", "Near2", "Near3", "Near4"], big[..n].Select(c => c.Name).Order());

        var small = new Collider[3];
        // Six colliders match but the buffer has three slots: the result is the number written,
        // not the number found, and the three must differ.
        Assert.Equal(3, p.World.OverlapSphere(Vector3.Zero, 2.6f, small, LayerMask.GetMask("ZonaPasser")));
        Assert.Equal(3, small.Distinct().Count());
        // Without a mask the box on layer 0 counts too, giving 6 + 1 = 7. Far stays out, as its
        // face is at z = 7.5.
        Assert.Equal(7, p.World.OverlapSphere(Vector3.Zero, 2.6f, big));
    }

    [Fact]
    public void SphereSweepReportsEveryColliderOnItsWayNearestFirst()
    {
        var p = new PhysicsScene();
        p.Box("A", new Vector3(0, 0, 3));
        p.Box("B", new Vector3(0, 0, 6));
        p.Box("Beside", new Vector3(3, 0, 3));
        p.Box("Start", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        p.Step();

        var hits = new RaycastHit[8];
        // The sphere's centre travels along z with radius 0.5. Beside begins at x = 2.5 and is
        // passed by, while Start already overlaps the sphere and is reported at distance 0.
        var n = p.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, hits, 10f);
        Assert.Equal(["Start", "A", "B"], hits[..n].Select(h => h.Collider!.Name));
        Assert.Equal(0f, hits[0].Distance);
        // The distance is how far the centre moves before contact: A's face is at 2.5, less the
        // radius 0.5, gives 2. The hit point lies on the face itself, at 2.5.
        Assert.Equal(2f, hits[1].Distance, 0.01f);
        Assert.Equal(5f, hits[2].Distance, 0.01f);
        Assert.Equal(2.5f, hits[1].Point.Z, 0.01f);
        Assert.Equal(-1f, hits[1].Normal.Z, 0.01f);

        // A full buffer keeps the nearest; a sweep of length 0 collects what touches the sphere.
        var two = new RaycastHit[2];
        Assert.Equal(2, p.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, two, 10f));
        Assert.Equal(["Start", "A"], two.Select(h => h.Collider!.Name));
        Assert.Equal(["Start"], hits[..p.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitY, hits, 0f)].Select(h => h.Collider!.Name));
        // Beside and B each have a face 2.5 from the centre, within 2.6. Start's nearest face is
        // at z = 0.1, which is 2.9 away.
        Assert.Equal(3, p.World.SphereCast(new Vector3(0, 0, 3), 2.6f, Vector3.UnitY, hits, 0f)); // A, Beside and B
    }

    [Fact]
    public void StaticColliderMovedByItsTransformIsFoundAtItsNewPlace()
    {
        var p = new PhysicsScene();
        var box = p.Box("Box", new Vector3(0, 0, 5));
        p.Step();
        box.Transform.Position = new Vector3(0, 0, 20);
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        p.Step();
        Assert.True(p.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // A z scale of 4 makes the box span 18 to 22 around its centre at 20, so this one distance
        // checks both the move and the scale.
        Assert.Equal(18f, hit.Distance, 0.001f);

        // A collider under a moved parent follows it too.
        var parent = p.Scene.CreateObject("Parent");
        var child = p.Box("Child", Vector3.Zero);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 3);
        p.Step();
        parent.Transform.Position = new Vector3(10, 0, 0);
        // No step runs between the parent's move and the ray; SyncTransforms alone has to bring
        // the new place into the world.
        p.World.SyncTransforms();
        Assert.True(p.World.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out hit));
        Assert.Equal("Child", hit.Collider!.Name);
        Assert.Equal(new Vector3(10, 0, 3), hit.Collider.Bounds.Center);
    }
}

public class ShapeAndMaterialTests
{
    /// <summary>
    /// Along x the half length 2 leaves 5 - 2 = 3, and scale 2 doubles it to 4, leaving 1. For Y
    /// and Z the ray meets the side: radius 0.5 leaves 4.5, and doubled to 1 it leaves 4.
    /// </summary>
    [Theory]
    [InlineData(CapsuleDirection.X, 1f, 3f)]
    [InlineData(CapsuleDirection.X, 2f, 1f)]
    [InlineData(CapsuleDirection.Y, 1f, 4.5f)]
    [InlineData(CapsuleDirection.Z, 2f, 4f)]
    public void CapsuleLiesAlongItsDirectionAndStretchesWithTheScale(CapsuleDirection direction, float scaleX, float distance)
    {
        // Length 4 tip to tip, radius 0.5; the ray comes from x = 5 toward the centre.
        var p = new PhysicsScene();
        var o = p.Scene.CreateObject("Capsule");
        o.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        o.AddComponent(new CapsuleCollider { Direction = direction, Height = 4, Radius = 0.5f });
        // The ray is cast without a step first, so a collider must be found as soon as it has been
        // added.
        Assert.True(p.World.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal(distance, hit.Distance, 0.01f);
    }

    [Fact]
    public void PhysicMaterialFileIsReadAndBadLinesNameFileLineAndField()
    {
        // The name comes from the file name without folder and extension. The comment line is
        // skipped, and bounceCombine, which the text leaves out, keeps Average.
        var ice = PhysicMaterialReader.Parse("# sliding\nfriction: 0\nbounciness: 0.25\nfrictionCombine: Minimum\n", "materials/Ice.physicmaterial");
        Assert.Equal(("Ice", 0f, 0.25f, PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Average),
            (ice.Name, ice.Friction, ice.Bounciness, ice.FrictionCombine, ice.BounceCombine));

        var e = Assert.Throws<Loam.Assets.AssetException>(() => PhysicMaterialReader.Parse("friction: 0.5\nbounceCombine: Loud\n", "m/Std.physicmaterial"));
        Assert.Contains("m/Std.physicmaterial", e.Message);
        Assert.Contains("line 2", e.Message);
        Assert.Contains("'bounceCombine'", e.Message);
        // A value out of range and an unknown key are both errors, so a typing mistake in a
        // material file does not pass unnoticed.
        Assert.Throws<Loam.Assets.AssetException>(() => PhysicMaterialReader.Parse("bounciness: 2", "m/x.physicmaterial"));
        Assert.Throws<Loam.Assets.AssetException>(() => PhysicMaterialReader.Parse("grip: 1", "m/x.physicmaterial"));
    }
}
