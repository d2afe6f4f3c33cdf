/*
 * Tests Tree, which welds coincident mesh vertices into groups so that a flat-shaded model can be
 * bent and scaled without tearing. CreatTree comes first: it builds the groups and binds the
 * filter and collider found below the holder. After that Set_group and Set_height change only the
 * working vertices, and Set_mesh copies them to the mesh. Set_UV and Creat_Collider are then
 * called to take the shape as it stands. Small hand-made point sets pin down the rules, and the
 * shipped models check them at full size.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft.Tests.player;

public class TreeTests
{
    /// <summary>An object with a filter and a collider below it, in a running scene.</summary>
    private static (HeadlessHost host, SceneObject holder) Holder()
    {
        var host = new HeadlessHost(0.02f);
        var scene = new Scene("tree");
        host.Engine.SetActiveScene(scene);
        var holder = scene.CreateObject("Holder");
        var shown = scene.CreateObject("Shown", holder.Transform);
        // The collider test casts its rays with a mask for this layer only, so without it they
        // would miss the tree.
        shown.Layer = LayerMask.NameToLayer("Tree");
        shown.AddComponent<MeshFilter>();
        shown.AddComponent<MeshRenderer>();
        shown.AddComponent<MeshCollider>();
        return (host, holder);
    }

    private static Mesh FromPoints(params Vector3[] points)
    {
        var m = new Mesh("points") { Vertices = points };
        var tris = new List<int>();
        // Each three points in a row form one triangle. One or two left over would stay in the
        // mesh without a triangle, so callers pass multiples of three.
        for (var i = 0; i + 2 < points.Length; i += 3) tris.AddRange([i, i + 1, i + 2]);
        m.SetTriangles(tris.ToArray(), 0);
        return m;
    }

    [Fact]
    public void ACubeWeldsIntoEightCornersAndAGroupMovesAsOne()
    {
        var (_, holder) = Holder();
        var tree = new Tree();
        var cube = Primitives.Cube(1f);
        // Six faces with four vertices each. Every corner is shared by three faces, hence eight
        // groups of three.
        Assert.Equal(24, cube.VertexCount);
        tree.CreatTree(cube, holder);

        Assert.Equal(8, tree.COUNT_GROUP);
        Assert.All(tree.groupV, g => Assert.Equal(3, g.Count));
        // Comparing the distinct values with a single number shows that every group starts with
        // the same growth and sway state.
        Assert.Equal([0.5f], tree.groupV_ROSTA_now.Distinct());
        Assert.Equal([0f], tree.groupV_ROSTA_need.Distinct());
        Assert.Equal([0.5f], tree.groupV_LEFT_RIGHT.Distinct());
        for (var g = 0; g < 8; g++)
        {
            // Start and target both begin at the group's position in the model, read from its
            // first vertex.
            Assert.Equal(cube.Vertices[tree.groupV[g][0]], tree.groupV_SRART[g]);
            Assert.Equal(tree.groupV_SRART[g], tree.groupV_TARGET[g]);
        }

        var moved = new Vector3(3, 4, 5);
        tree.Set_group(2, moved);
        // Set_group changes the working vertices of the whole group, and Set_mesh makes the change
        // visible in cube, which is the mesh the tree works on. The point lies outside the unit
        // cube, so a count of exactly three proves that no other corner moved.
        tree.Set_mesh();
        Assert.All(tree.groupV[2], i => Assert.Equal(moved, cube.Vertices[i]));
        Assert.Equal(3, cube.Vertices.Count(v => v == moved));
        Assert.False(tree.isMadeCollider);
        Assert.False(tree.isSetUV);
    }

    [Fact]
    public void CreatTreeShowsTheCopyAndLeavesTheColliderOff()
    {
        var (_, holder) = Holder();
        var tree = new Tree();
        var mesh = Primitives.Cube(1f);
        tree.CreatTree(mesh, holder);
        Assert.Same(holder, tree.myObject);
        Assert.Same(holder.Find("Shown")!.GetComponent<MeshFilter>(), tree.myMeshFilter);
        // The tree shows the very mesh it was given and later writes into it. Callers must
        // therefore pass a private copy, or a shared model would be deformed.
        Assert.Same(mesh, tree.myMeshFilter.Mesh);
        Assert.Same(holder.Find("Shown")!.GetComponent<MeshCollider>(), tree.myCollider);
        Assert.False(tree.myCollider.Enabled);
    }

    [Theory]
    [InlineData(0.5f, 1)] // half the weld distance: one point
    [InlineData(2f, 2)]   // twice the weld distance: two points
    public void WeldingUsesTheEngineVectorEquality(float distanceInThresholds, int groups)
    {
        var (_, holder) = Holder();
        var d = 0.00001f * distanceInThresholds;
        var tree = new Tree();
        tree.CreatTree(FromPoints(new(0.2f, 0.3f, 0), new(0.2f + d, 0.3f, 0), new(1, 1, 1)), holder);
        // The added 1 is the far point at (1, 1, 1), which never welds. At half the threshold the
        // other two points are 0.000005 apart and merge, giving two groups in all.
        Assert.Equal(groups + 1, tree.COUNT_GROUP);
    }

    [Fact]
    public void MembersAreComparedWithTheFirstVertexOnlySoNearPointsDoNotChain()
    {
        var (_, holder) = Holder();
        // b is within reach of a and of c, but c is not within reach of a.
        const float step = 0.000007f;
        // With a reach of 0.00001, neighbours 0.000007 apart weld, but the two ends are 0.000014
        // apart. The third point is measured against vertex 0, not vertex 1, so it starts a group
        // of its own.
        var a = new Vector3(0, 0.5f, 0);
        var tree = new Tree();
        tree.CreatTree(FromPoints(a, a + new Vector3(step, 0, 0), a + new Vector3(2 * step, 0, 0)), holder);
        Assert.Equal([[0, 1], [2]], tree.groupV);
    }

    /// <summary>
    /// The names are read from the models folder, so a tree added there gets its own test case
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Trees => new(ShippedAssets.TreeNames);

    [Theory]
    [MemberData(nameof(Trees))]
    public void ShippedTreesWeldIntoOrderedGroupsOfCoincidentVertices(string name)
    {
        var (_, holder) = Holder();
        var mesh = ShippedAssets.Tree(name);
        // Positions as loaded, kept apart from the mesh so that the checks below do not depend on
        // what the tree does to it.
        var original = (Vector3[])mesh.Vertices.Clone();
        var tree = new Tree();
        tree.CreatTree(mesh, holder);

        Assert.Equal(tree.groupV.Count, tree.COUNT_GROUP);
        // These lists run parallel to groupV and are indexed by group number, so a differing
        // length would pair a group with another group's state.
        foreach (var list in new[] { tree.groupV_ROSTA_now.Count, tree.groupV_ROSTA_need.Count, tree.groupV_SRART.Count, tree.groupV_TARGET.Count, tree.groupV_LEFT_RIGHT.Count })
            Assert.Equal(tree.COUNT_GROUP, list);
        // Every vertex in exactly one group; groups ordered by their first vertex, members ascending.
        Assert.Equal(Enumerable.Range(0, original.Length), tree.groupV.SelectMany(g => g).Order());
        Assert.Equal(tree.groupV.Select(g => g[0]).Order(), tree.groupV.Select(g => g[0]));
        foreach (var g in tree.groupV)
        {
            Assert.Equal(g.Order(), g);
            Assert.All(g, i => Assert.True(Vector3.DistanceSquared(original[i], original[g[0]]) < Tree.WeldDistanceSquared));
        }
        // Flat shading splits faces, so most corners are shared by several vertices.
        Assert.True(tree.COUNT_GROUP * 2 < original.Length, $"{original.Length} vertices in {tree.COUNT_GROUP} groups");
        // No two groups sit on one point: welding missed nothing.
        var firsts = tree.groupV.Select(g => original[g[0]]).ToArray();
        // Only first vertices are compared, since welding measures from them. Other members of two
        // groups may lie within reach of each other, as in the test on chaining.
        for (var i = 0; i < firsts.Length; i++)
            for (var k = i + 1; k < firsts.Length; k++)
                Assert.False(Vector3.DistanceSquared(firsts[i], firsts[k]) < Tree.WeldDistanceSquared, $"groups {i} and {k} coincide");
    }

    [Fact]
    public void SetHeightFlattensOnlyGroupsStrictlyAboveOntoTheAxis()
    {
        var (_, holder) = Holder();
        var tree = new Tree();
        // Points 0 and 5 coincide, so six points give five groups. Vertices 1 to 4 each stand
        // alone, which is why their vertex and group numbers agree in the checks below.
        tree.CreatTree(FromPoints(new(0.2f, 0.5f, 0.1f), new(0.3f, 1f, 0), new(-0.2f, 0.7f, 0.1f), new(0.1f, 0.2f, 0), new(0, 0, 0), new(0.2f, 0.5f, 0.1f)), holder);
        // The points at heights 1 and 0.7 move to (0, 0.5, 0), losing their sideways offset too.
        // Those exactly at 0.5 keep their x and z, because the comparison is strict.
        tree.Set_height(0.5f);
        var top = new Vector3(0, 0.5f, 0);
        Assert.Equal(new Vector3(0.2f, 0.5f, 0.1f), tree.vertices[0]);
        Assert.Equal(new Vector3(0.2f, 0.5f, 0.1f), tree.vertices[5]);
        Assert.Equal(top, tree.vertices[1]);
        Assert.Equal(top, tree.vertices[2]);
        // Start and target are cut along with the working vertices. Shapes are rebuilt from
        // groupV_TARGET, so an uncut target would bring the removed top back.
        Assert.Equal(top, tree.groupV_SRART[1]);
        Assert.Equal(top, tree.groupV_TARGET[2]);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0), tree.vertices[3]);
        // The mesh is written back by the caller.
        Assert.Equal(new Vector3(0.3f, 1f, 0), tree.mesh.Vertices[1]);
    }

    [Fact]
    public void SetHeightOnAShippedTreeKeepsNothingAboveTheCut()
    {
        var (_, holder) = Holder();
        var tree = new Tree();
        tree.CreatTree(ShippedAssets.Tree("round"), holder);
        tree.Set_height(0.5f);
        // Set_height leaves the mesh as it was, so this copy is needed before its vertices and
        // bounds can be read.
        tree.Set_mesh();
        Assert.All(tree.mesh.Vertices, v => Assert.True(v.Y <= 0.5f));
        Assert.Contains(new Vector3(0, 0.5f, 0), tree.mesh.Vertices);
        Assert.InRange(tree.mesh.Bounds.Max.Y, 0.4999f, 0.5001f);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.35f, 0.2f, 1f, 0.2f)]
    [InlineData(0.9f, 0.2f, 1f, 0.2f)]
    [InlineData(-0.35f, 0.2f, 0f, 0.2f)]
    [InlineData(-0.175f, 1.2f, 0.25f, 1f)]
    [InlineData(0.175f, -0.1f, 0.75f, 0f)]
    public void PlanarUVIsAFrontViewOfTheWindow(float x, float y, float u, float v)
    {
        var (_, holder) = Holder();
        var tree = new Tree();
        tree.CreatTree(FromPoints(new(x, y, 0.3f), new(1, 1, 1), new(2, 0, 0)), holder);
        // u is 0.5 + x / 0.7 and v is y, both clamped to 0..1, and z plays no part. For (-0.175,
        // 1.2) that gives u = 0.25 and v = 1. The other two points only complete the triangle.
        tree.Set_UV();
        Assert.True(tree.isSetUV);
        Assert.Equal(u, tree.mesh.UV[0].X, 5);
        Assert.Equal(v, tree.mesh.UV[0].Y, 5);
    }

    [Fact]
    public void UVFollowsTheWorkingShapeOnceAndIsNotRedone()
    {
        var (_, holder) = Holder();
        var tree = new Tree();
        tree.CreatTree(ShippedAssets.Tree("round"), holder);
        // Half size: the mapping captures the small tree, not the model.
        for (var g = 0; g < tree.COUNT_GROUP; g++) tree.Set_group(g, tree.groupV_TARGET[g] * 0.5f);
        tree.Set_mesh();
        tree.Set_UV();
        var first = (Vector2[])tree.mesh.UV.Clone();
        // v is the height in the working shape, so the half-size tree reaches only about 0.5,
        // which the limit of 0.6 below confirms.
        for (var i = 0; i < first.Length; i++)
            Assert.Equal(Math.Clamp(tree.vertices[i].Y, 0, 1), first[i].Y, 5);
        Assert.True(first.Max(uv => uv.Y) < 0.6f);

        for (var g = 0; g < tree.COUNT_GROUP; g++) tree.Set_group(g, tree.groupV_TARGET[g]);
        tree.Set_mesh();
        // isSetUV is already true, so this call must change nothing. A new mapping would stretch v
        // over the full height and shift the painted colours on the tree while it grows.
        tree.Set_UV();
        Assert.Equal(first, tree.mesh.UV);
        // Write-backs never renumber vertices: the groups still address coincident points.
        Assert.All(tree.groupV, g => Assert.All(g, i => Assert.Equal(tree.mesh.Vertices[g[0]], tree.mesh.Vertices[i])));
    }

    [Fact]
    public void EachColliderCallTakesTheCurrentShape()
    {
        var (host, holder) = Holder();
        var tree = new Tree();
        tree.CreatTree(ShippedAssets.Tree("round"), holder);
        var world = PhysicsWorld.Of(holder.Scene!);
        var mask = LayerMask.GetMask("Tree");
        // Off the seams at x = 0: a ray running exactly along shared triangle edges can slip between them.
        host.Run(1);
        Assert.False(world.Raycast(new Vector3(0.05f, 0.6f, -3), Vector3.UnitZ, out _, 10, mask), "the collider starts off");

        tree.Creat_Collider();
        // A frame runs after each collider change and before the next ray, so that the physics
        // world has a step in which to take the change up.
        host.Run(1);
        Assert.True(tree.myCollider.Enabled);
        Assert.True(world.Raycast(new Vector3(0.05f, 0.6f, -3), Vector3.UnitZ, out var full, 10, mask));

        for (var g = 0; g < tree.COUNT_GROUP; g++) tree.Set_group(g, tree.groupV_TARGET[g] * 0.5f);
        tree.Set_mesh();
        // The order matters: working vertices, then the mesh, then the collider. Building the
        // collider before Set_mesh would give it the old, full-size shape.
        tree.Creat_Collider();
        host.Run(1);
        Assert.True(world.Raycast(new Vector3(0.05f, 0.3f, -3), Vector3.UnitZ, out var half, 10, mask));
        // The ray travels towards +Z from z = -3, so a thinner tree is hit later, at a larger Z.
        // Its height is halved from 0.6 to 0.3 to meet the same part of the scaled crown.
        Assert.True(half.Point.Z > full.Point.Z + 0.05f, $"front at {half.Point.Z} after shrinking, {full.Point.Z} before");
        // A height of 0.7 is above the half-size tree but inside the full one, so a hit here would
        // mean that the earlier shape is still in the physics world.
        Assert.False(world.Raycast(new Vector3(0.05f, 0.7f, -3), Vector3.UnitZ, out _, 10, mask), "the old crown still blocks the ray");
    }
}
