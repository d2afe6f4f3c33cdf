/*
 * Checks how mesh and convex colliders build their shapes, when they rebuild them, and what
 * happens when the geometry has no volume or area. Meshes supplies a quad and a cube of known
 * size, so hit distances and rest heights follow from simple arithmetic. A collider takes its
 * shape when a mesh is assigned or Refresh is called; editing the vertices alone does not change
 * it. Each test creates its own PhysicsScene and steps it by hand.
 */
using System.Numerics;
using Loam.Physics;
using Loam.Rendering;

namespace Loam.Tests.Physics;

internal static class Meshes
{
    /// <summary>A flat square of side <paramref name="size"/> in the xz plane facing up.</summary>
    public static Mesh Quad(float size)
    {
        var h = size / 2;
        var m = new Mesh("quad") { Vertices = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)] };
        // Both triangles run counter-clockwise seen from above, which makes their normals point
        // along +y.
        m.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return m;
    }

    /// <summary>A closed cube of side 1 around the origin, faces wound outward.</summary>
    public static Mesh Cube()
    {
        var v = new Vector3[8];
        // Bits 0, 1 and 2 of the index choose the side on x, y and z: corner 5 (binary 101) is
        // (0.5, -0.5, 0.5).
        for (var i = 0; i < 8; i++) v[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        var m = new Mesh("cube") { Vertices = v };
        // Four corners per face, in the order -z, +z, -y, +y, -x, +x. Reversing a group would turn
        // that face's normal inward.
        int[] quads = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
        // Each quad a, b, c, d becomes a, b, c and a, c, d, which keeps its winding; six faces
        // give 36 indices.
        var tris = new List<int>();
        for (var q = 0; q < quads.Length; q += 4)
            tris.AddRange([quads[q], quads[q + 1], quads[q + 2], quads[q], quads[q + 2], quads[q + 3]]);
        m.SetTriangles(tris.ToArray(), 0);
        return m;
    }
}

public class MeshColliderTests
{
    [Fact]
    public void MeshColliderTakesTheMeshShapeWhenAssignedAndAgainWhenReassigned()
    {
        var p = new PhysicsScene();
        var mesh = Meshes.Cube();
        var tree = p.Scene.CreateObject("Tree");
        tree.Layer = LayerMask.NameToLayer("Tree");
        var collider = tree.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        var mask = LayerMask.GetMask("Tree");
        // y and z differ, so the ray meets the +x face inside one triangle and not on the diagonal
        // the two share. That face is at x = 0.5, hence a distance of 3.5.
        var origin = new Vector3(4, 0.1f, 0.2f);

        Assert.True(p.World.Raycast(origin, -Vector3.UnitX, out var hit, 4f, mask));
        Assert.Equal(3.5f, hit.Distance, 0.001f);
        Assert.Equal(Vector3.UnitX, hit.Normal);

        // Given the same mesh unchanged, the collider keeps the shapes it has.
        var taken = collider.Shapes[0];
        collider.SharedMesh = mesh;
        Assert.Same(taken, collider.Shapes[0]);

        // The mesh grows; the collider keeps the shape it took until it is given the mesh again.
        var grown = mesh.Vertices;
        // The writes go into the mesh's own array, so nothing is assigned back; MarkChanged is
        // what tells this apart from the unchanged mesh above.
        for (var i = 0; i < grown.Length; i++) grown[i] *= 3f;
        mesh.MarkChanged();
        p.Step();
        Assert.True(p.World.Raycast(origin, -Vector3.UnitX, out hit, 4f, mask));
        Assert.Equal(3.5f, hit.Distance, 0.001f);

        // The same reference now gives a rebuild: the face has moved to x = 1.5, so the distance
        // drops to 4 - 1.5 = 2.5.
        collider.SharedMesh = mesh;
        Assert.True(p.World.Raycast(origin, -Vector3.UnitX, out hit, 4f, mask));
        Assert.Equal(2.5f, hit.Distance, 0.001f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), collider.Bounds.Extents);
    }

    [Fact]
    public void RefreshKeepsTriggerPairsAndCollapsedTrianglesAreSkipped()
    {
        var p = new PhysicsScene();
        var mesh = Meshes.Cube();
        var zone = p.Scene.CreateObject("Zone");
        zone.AddComponent(new MeshCollider { SharedMesh = mesh, IsTrigger = true, Convex = true });
        p.Record(zone);
        // Stands at the cube's centre, touching no face, so the overlap depends on the convex
        // shape being solid.
        var walker = p.Ball("Walker", new Vector3(0, 0, 0), 0.2f);
        PhysicsScene.Body(walker, kinematic: true);
        p.Step(2);
        Assert.Equal(["Zone enter Walker"], p.Log);

        // Shrink every vertex onto one point: all triangles collapse, and the walker is no longer inside.
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++) v[i] = new Vector3(5, 5, 5);
        var c = zone.GetComponent<MeshCollider>()!;
        c.Convex = false;
        c.Refresh();
        p.Step(2);
        // The log was not cleared, so a refresh that dropped and remade the pair would show up as
        // extra entries.
        Assert.Equal(["Zone enter Walker", "Zone exit Walker"], p.Log);
    }

    [Fact]
    public void ConvexCollidersFromPointsAndMeshesRestOnAFloor()
    {
        var p = new PhysicsScene();
        p.Scene.CreateObject("Ground").AddComponent(new MeshCollider { SharedMesh = Meshes.Quad(40) });
        var piece = p.Scene.CreateObject("Piece");
        piece.Transform.Position = new Vector3(0, 2, 0);
        // The six tips of an octahedron, 0.5 from its centre. Its faces lie about 0.29 from the
        // centre, so the range below allows it to rest on a face or a tip.
        piece.AddComponent(new ConvexCollider { Points = [new(-0.5f, 0, 0), new(0, -0.5f, 0), new(0, 0, -0.5f), new(0.5f, 0, 0), new(0, 0.5f, 0), new(0, 0, 0.5f)] });
        PhysicsScene.Body(piece);
        var hull = p.Scene.CreateObject("Hull");
        hull.Transform.Position = new Vector3(5, 2, 0);
        hull.AddComponent(new MeshCollider { SharedMesh = Meshes.Cube(), Convex = true });
        PhysicsScene.Body(hull);

        p.Step(250);

        Assert.InRange(piece.Transform.Position.Y, 0.2f, 0.6f);
        // The cube's half side, so it neither sinks into the one-sheet floor nor hovers.
        Assert.Equal(0.5f, hull.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void FlatConvexPointsGiveNoShapeInsteadOfFailing()
    {
        var p = new PhysicsScene();
        var flat = p.Scene.CreateObject("Flat");
        flat.Transform.Position = new Vector3(0, 2, 0);
        // Three points span only a triangle, which encloses no volume to build a hull from.
        flat.AddComponent(new ConvexCollider { Points = [new(0.5f, 0, 0), new(0, 0.5f, 0), new(0, 0, 0.5f)] });
        PhysicsScene.Body(flat);
        var sheet = p.Scene.CreateObject("Sheet");
        var collider = new MeshCollider { Convex = true };
        sheet.AddComponent(collider);
        PhysicsScene.Body(sheet);
        // Assigned after the body exists, so the flat mesh arrives at a collider already in use.
        collider.SharedMesh = Meshes.Quad(2);

        p.Step(10);

        // A body without a shape still falls under gravity.
        Assert.True(flat.Transform.Position.Y < 2f);
    }
}
