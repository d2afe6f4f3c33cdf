/*
 * Tests the geometry of each shipped tree: placement, size, hard edges, winding, UV mapping, and
 * the matching gate half and marker. TreeNames scans the folder and feeds both the count check and
 * the theories, so a new tree file becomes a case in each theory by itself. Gate halves are left
 * out of that list and reached through their tree's name instead. Each theory case opens a
 * database of its own, so no loaded mesh is shared between cases.
 */
using System.Numerics;
using Loam.Assets;
using Loam.Rendering;

namespace Loam.Tests.Assets;

/// <summary>Every shipped tree model keeps the model-space conventions the tree code relies on.</summary>
public class ShippedTreeModelTests
{
    /// <summary>
    /// The stem and the gate halves are not whole trees and would fail the checks on height, span
    /// or seam, so they are filtered out here.
    /// </summary>
    private static List<string> TreeNames() =>
        Directory.GetFiles(Path.Combine(AssetFolders.Shipped, "models", "trees"), "*.glb")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Where(n => n != "stem" && !n.EndsWith("_gate"))
            .Order()
            .ToList();

    public static TheoryData<string> Trees => new(TreeNames());

    [Fact]
    public void TheSaplingAndAtLeastSixTargetsShip()
    {
        var names = TreeNames();
        Assert.Contains("sapling", names);
        Assert.True(names.Count >= 7, string.Join(", ", names));
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void TreeStandsOnItsAxisFromZeroToAboutOne(string name)
    {
        var mesh = AssetFolders.Database(AssetFolders.Shipped).Load<Mesh>($"models/trees/{name}.glb");
        var b = mesh.Bounds;
        Assert.Equal(0f, b.Min.Y, 4);
        Assert.InRange(b.Max.Y, 0.9f, 1.05f);
        // The foot is on the axis: the lowest points are at x = z = 0.
        var lowest = mesh.Vertices.Where(v => v.Y < 1e-4f).ToList();
        Assert.NotEmpty(lowest);
        Assert.All(lowest, v => Assert.True(MathF.Abs(v.X) < 1e-4f && MathF.Abs(v.Z) < 1e-4f, $"foot vertex {v} is off the axis"));
        // Both sides of the saw plane and the grid window are covered.
        Assert.True(b.Min.X < -0.15f && b.Max.X > 0.15f, $"{name} spans x {b.Min.X}..{b.Max.X}");
        // Together with the check above, this keeps the left edge between -0.6 and -0.15, and the
        // right edge mirrors it.
        Assert.InRange(b.Min.X, -0.6f, 0f);
        Assert.InRange(b.Max.X, 0f, 0.6f);
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void TreeIsLowPolyWithSplitVerticesThatWeldIntoFewerGroups(string name)
    {
        var mesh = AssetFolders.Database(AssetFolders.Shipped).Load<Mesh>($"models/trees/{name}.glb");
        Assert.InRange(mesh.VertexCount, 50, 500);
        Assert.Equal(1, mesh.SubMeshCount);
        var groups = WeldGroups(mesh.Vertices);
        // Hard edges: faces do not share vertices, so corners come in groups of several coincident vertices.
        Assert.True(groups * 2 < mesh.VertexCount, $"{mesh.VertexCount} vertices weld into {groups} groups");
        // The saw plane runs along a seam of vertices.
        Assert.True(mesh.Vertices.Count(v => v.X == 0f && v.Y > 0.1f) >= 8, "no vertex seam on the plane x = 0");
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void TreeFacesPointOutwardAndUvsFollowThePlanarWindow(string name)
    {
        var mesh = AssetFolders.Database(AssetFolders.Shipped).Load<Mesh>($"models/trees/{name}.glb");
        var tris = mesh.GetTriangles(0);
        // Sums the signed volume of the tetrahedra joining each triangle to the origin. Triangles
        // wound outward add up to the enclosed volume, while a mesh wound inward gives the same
        // amount negated. For example, corners (1,0,0), (0,1,0), (0,0,1) contribute 1/6.
        double volume = 0;
        for (var t = 0; t < tris.Length; t += 3)
            volume += Vector3.Dot(mesh.Vertices[tris[t]], Vector3.Cross(mesh.Vertices[tris[t + 1]], mesh.Vertices[tris[t + 2]])) / 6;
        Assert.True(volume > 0.01, $"enclosed volume {volume}: faces are wound inward");
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Vertices[i];
            // U maps x from -0.35..0.35 onto 0..1: x = 0 gives 0.5, and x = 0.5 would give 1.21
            // and clamps to 1. V is the height itself, clamped for tops above 1.
            Assert.Equal(Math.Clamp((p.X + 0.35f) / 0.7f, 0, 1), mesh.UV[i].X, 3);
            Assert.Equal(Math.Clamp(p.Y, 0, 1), mesh.UV[i].Y, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void GateModelIsTheRightHalfAndThePanelMarkerSitsAboveTheTop(string name)
    {
        var db = AssetFolders.Database(AssetFolders.Shipped);
        // Fails for any tree that ships without its gate half.
        var gate = db.Load<Mesh>($"models/trees/{name}_gate.glb");
        Assert.All(gate.Vertices, v => Assert.True(v.X >= -1e-5f, $"gate vertex {v} lies left of the saw plane"));
        Assert.InRange(gate.Bounds.Max.Y, 0.9f, 1.05f);

        var model = db.Load<Model>($"models/trees/{name}.glb");
        var marker = model.Find("Tree/TargetTop");
        Assert.NotNull(marker);
        Assert.True(marker!.Transform.LocalPosition.Y > model.MainMesh.Bounds.Max.Y);
    }

    /// <summary>
    /// Counts distinct positions: each unmarked vertex opens a group and marks later ones within
    /// about 0.00001 of it. Positions A A B A B give 2 groups, and an empty array gives 0.
    /// Comparing all pairs is affordable at the 500 vertices allowed above.
    /// </summary>
    private static int WeldGroups(Vector3[] v)
    {
        var marked = new bool[v.Length];
        var groups = 0;
        for (var i = 0; i < v.Length; i++)
        {
            if (marked[i]) continue;
            groups++;
            for (var k = i + 1; k < v.Length; k++)
                if (!marked[k] && Vector3.DistanceSquared(v[i], v[k]) < 9.99999944e-11f) marked[k] = true;
        }
        return groups;
    }
}
