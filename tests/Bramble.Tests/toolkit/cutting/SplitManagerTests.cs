/*
 * Tests SplitManager on scene objects that carry a SplitTarget: halving, cutting off a crushed
 * slice, trimming and taking out a slab. Level builds the scene, the piece template and one
 * target, runs a first step, and the tests then call the manager and compare meshes, colliders and
 * materials of the target and the new piece. Two rules run through them: the shared mesh and
 * material assets stay unchanged, and the number of materials follows the number of sub-meshes.
 * Cut values are coordinates in the mesh's own space, not in the world.
 */
using System.Numerics;
using Loam;
using Loam.Hosting;
using Loam.Injection;
using Loam.Input;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble.Tests.toolkit.cutting;

public class SplitManagerTests
{
    /// <summary>A component on the piece template that shows whether copies are injected.</summary>
    public sealed class NeedsSplitManager : Component
    {
        [Inject] public ISplitManager splitManager = null!;
    }

    /// <summary>
    /// The target is moved and turned on purpose. A cut computed in world space, or a piece left at
    /// the origin, would then fail the tests.
    /// </summary>
    private sealed class Level
    {
        public readonly HeadlessHost Host = new(1f / 50f);
        public readonly Scene Scene = new("split");
        public readonly SplitManager Manager;
        public readonly SplitTarget Target;
        public readonly Mesh Shared;
        public readonly Material Body = new("body"), Cut = new("cut"), Centre = new("centre");

        public Level(Mesh? mesh = null)
        {
            ProjectContext.Install(Host.Engine);
            // Pieces are made from this template, so it needs the filter, renderer and collider
            // that the manager fills in.
            var template = new SceneObject("Piece");
            template.AddComponent<MeshFilter>();
            template.AddComponent<MeshRenderer>();
            template.AddComponent<MeshCollider>();
            template.AddComponent<NeedsSplitManager>();
            Manager = Scene.CreateObject("Services").AddComponent<SplitManager>();
            Manager.Template_PieceFood = template;

            Shared = mesh ?? TestMeshes.UnitBox();
            var obj = Scene.CreateObject("Cake");
            obj.Transform.Position = new Vector3(3, 0, 2);
            obj.Transform.Rotation = Angles.FromEuler(0, 90, 0);
            obj.AddComponent<MeshFilter>().Mesh = Shared;
            obj.AddComponent<MeshRenderer>().SharedMaterials = [Body];
            obj.AddComponent<MeshCollider>();
            Target = obj.AddComponent<SplitTarget>();
            Target.MaterialSplit = Cut;
            Target.Center_otherMat = Centre;
            Host.Engine.SetActiveScene(Scene);
            Host.Step();
        }

        /// <summary>
        /// Read through the target on each use, because a cut gives the filter a new mesh.
        /// </summary>
        public Mesh TargetMesh => Target.Get_MeshFilter().Mesh!;
    }

    private static Mesh MeshOf(SceneObject o) => o.GetComponent<MeshFilter>()!.Mesh!;

    private static Material[] MaterialsOf(SceneObject o) => o.GetComponent<MeshRenderer>()!.SharedMaterials;

    [Fact]
    public void CutInTwoGivesTwoClosedHalvesWithTheCutMaterialAndLeavesTheSharedMeshAlone()
    {
        var level = new Level();
        // A snapshot of the asset before the cut; comparing the shared mesh with itself afterwards
        // would prove nothing.
        var sharedVertices = (Vector3[])level.Shared.Vertices.Clone();

        var piece = level.Manager.Cat_2part(level.Target, KordinataSplit.XXX, 0.3f);

        Assert.Equal(new Vector3(3, 0, 2), piece.Transform.Position);
        // For unit quaternions a dot product near 1 means the same rotation, which avoids
        // comparing components exactly.
        Assert.True(Quaternion.Dot(Angles.FromEuler(0, 90, 0), piece.Transform.Rotation) > 0.9999f);
        Assert.Null(piece.Transform.Parent);
        Assert.NotNull(piece.GetComponent<NeedsSplitManager>()!.splitManager);

        var big = MeshOf(piece);
        var rest = level.TargetMesh;
        Assert.All(big.Vertices, v => Assert.True(v.X >= 0.3f - 1e-6f));
        Assert.All(rest.Vertices, v => Assert.True(v.X <= 0.3f + 1e-6f));
        foreach (var m in new[] { big, rest })
        {
            // Sub-mesh 0 is the old surface and sub-mesh 1 the cap, matching the order Body, Cut
            // in the materials below.
            Assert.Equal(2, m.SubMeshCount);
            Assert.NotEmpty(m.GetTriangles(1));
            Assert.Empty(TestMeshes.OpenEdges(m.Vertices, m.Triangles));
        }
        // The box spans -0.5 to 0.5, so the plane at 0.3 leaves 0.2 for the piece and 0.8 for the
        // target.
        Assert.Equal(0.2f, TestMeshes.Volume(big.Vertices, big.Triangles), 4);
        Assert.Equal(0.8f, TestMeshes.Volume(rest.Vertices, rest.Triangles), 4);
        Assert.Equal([level.Body, level.Cut], MaterialsOf(piece));
        Assert.Equal([level.Body, level.Cut], MaterialsOf(level.Target.SceneObject));
        Assert.Equal(big.Vertices, piece.GetComponent<MeshCollider>()!.SharedMesh!.Vertices);
        Assert.Equal(rest.Triangles.Length, level.Target.GetComponent<MeshCollider>()!.SharedMesh!.Triangles.Length);

        Assert.NotSame(level.Shared, rest);
        Assert.Equal(sharedVertices, level.Shared.Vertices);
    }

    /// <summary>
    /// Run for a capped half and for an uncapped slab, since both pieces take materials over from
    /// the target.
    /// </summary>
    [Theory]
    [InlineData("cut in two")]
    [InlineData("slab")]
    public void RecolouringAPieceLeavesTheOtherHalfAndTheAssetsAlone(string cut)
    {
        var level = new Level();
        var piece = cut == "cut in two"
            ? level.Manager.Cat_2part(level.Target, KordinataSplit.XXX, 0.3f)
            : level.Manager.Crush_2piece(level.Target, KordinataSplit.XXX, -0.2f, 0.2f);
        var red = new Color(1, 0, 0, 1);
        // Edits go through Materials, whose entries must belong to this renderer alone, unlike the
        // SharedMaterials compared in other tests.
        foreach (var m in piece.GetComponent<MeshRenderer>()!.Materials) m.Color = red;

        Assert.Equal(red, piece.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.All(level.Target.GetComponent<MeshRenderer>()!.Materials, m => Assert.Equal(Color.White, m.Color));
        Assert.Equal(Color.White, level.Body.Color);
        Assert.Equal(Color.White, level.Cut.Color);
    }

    /// <summary>
    /// The centre material needs the flag and a value close to zero on either side. The window ends
    /// before -0.1, which already yields the normal cut material, and without the flag even 0 does.
    /// </summary>
    [Theory]
    [InlineData(true, 0.05f, "centre")]
    [InlineData(true, -0.05f, "centre")]
    [InlineData(true, -0.1f, "cut")]
    [InlineData(true, 0.3f, "cut")]
    [InlineData(false, 0f, "cut")]
    public void CutsNearTheCentreMayTakeTheirOwnMaterial(bool centreMaterial, float value, string expected)
    {
        var level = new Level();
        level.Target.isCenter_otherMat = centreMaterial;
        Assert.Equal(expected, level.Target.Get_MaterialSplit(value).Name);
    }

    [Fact]
    public void EveryCutAddsOneSubMeshAndOneMaterial()
    {
        var level = new Level();
        level.Target.isCenter_otherMat = true;
        // At 0.2 the cut lies outside the centre window and takes Cut; the next one, at 0, takes
        // Centre. What remains is 0.7 high and 0.5 deep.
        level.Manager.Cat_2part(level.Target, KordinataSplit.YYY, 0.2f);
        level.Manager.Cat_2part(level.Target, KordinataSplit.ZZZ, 0f);

        Assert.Equal([level.Body, level.Cut, level.Centre], MaterialsOf(level.Target.SceneObject));
        Assert.Equal(3, level.TargetMesh.SubMeshCount);
        Assert.Empty(TestMeshes.OpenEdges(level.TargetMesh.Vertices, level.TargetMesh.Triangles));
        Assert.Equal(0.7f * 0.5f, TestMeshes.Volume(level.TargetMesh.Vertices, level.TargetMesh.Triangles), 4);
    }

    [Fact]
    public void AValueBeyondTheMeshMakesNoSliceAndNoTrimButAnEmptyHalf()
    {
        var level = new Level();
        var roots = level.Scene.Roots.Count;
        var before = (Vector3[])level.Shared.Vertices.Clone();

        // The box ends at 0.5, so nothing lies beyond 0.6. Slice and trim report this by null and
        // false and must do so before creating an object or touching mesh and materials.
        Assert.Null(level.Manager.Crush_1piece(level.Target, KordinataSplit.YYY, 0.6f));
        Assert.False(level.Manager.Crush_3pieceMain(level.Target, KordinataSplit.YYY, 0.6f));
        Assert.Equal(roots, level.Scene.Roots.Count);
        Assert.Equal(before, level.TargetMesh.Vertices);
        Assert.Equal(1, level.TargetMesh.SubMeshCount);
        Assert.Equal([level.Body], MaterialsOf(level.Target.SceneObject));

        // Halving has no such way out: the caller gets a piece without triangles, and the target
        // gains an empty cap sub-mesh, so it must check for emptiness itself.
        var piece = level.Manager.Cat_2part(level.Target, KordinataSplit.YYY, 0.6f);
        Assert.Empty(MeshOf(piece).Triangles);
        Assert.Equal(2, level.TargetMesh.SubMeshCount);
        Assert.Empty(level.TargetMesh.GetTriangles(1));
        Assert.Equal(1f, TestMeshes.Volume(level.TargetMesh.Vertices, level.TargetMesh.Triangles), 5);
    }

    [Fact]
    public void ACrushedSliceDropsItsCutEdgeOntoTheGroundAndLeavesTheTargetWhole()
    {
        // The box stands on y = 0, so lowering the cut edge to the ground is visible as a change
        // from heights up to 1 down to 0.
        var level = new Level(TestMeshes.Box(new Vector3(-1, 0, -0.5f), new Vector3(1, 1, 0.5f)));
        var piece = level.Manager.Crush_1piece(level.Target, KordinataSplit.XXX, 0.5f)!;

        var m = MeshOf(piece);
        Assert.All(m.Vertices, v => Assert.True(v.X >= 0.5f - 1e-6f));
        // Every vertex on the cut plane lies on the ground; the kept corners keep their height.
        Assert.All(m.Vertices.Where(v => MathF.Abs(v.X - 0.5f) < 1e-6f), v => Assert.Equal(0f, v.Y));
        Assert.Contains(m.Vertices, v => v.Y == 1f);
        Assert.Equal(2, m.SubMeshCount);
        // The four side faces are all cut and give three triangles each. They move to the second
        // sub-mesh and so get the cut material, while the untouched +x face stays in the first.
        Assert.Equal(12 * 3, m.GetTriangles(1).Length);
        Assert.Equal([level.Body, level.Cut], MaterialsOf(piece));
        Assert.Equal(level.Shared.Vertices, level.TargetMesh.Vertices);
    }

    [Fact]
    public void TrimmingKeepsTheSmallerSideCapped()
    {
        var level = new Level();
        // True means the target itself was changed; unlike the other operations this one returns
        // no piece. The part from z = -0.5 to -0.1 remains, with volume 0.4.
        Assert.True(level.Manager.Crush_3pieceMain(level.Target, KordinataSplit.ZZZ, -0.1f));
        var m = level.TargetMesh;
        Assert.All(m.Vertices, v => Assert.True(v.Z <= -0.1f + 1e-6f));
        Assert.Empty(TestMeshes.OpenEdges(m.Vertices, m.Triangles));
        Assert.Equal(0.4f, TestMeshes.Volume(m.Vertices, m.Triangles), 4);
        Assert.Equal([level.Body, level.Cut], MaterialsOf(level.Target.SceneObject));
    }

    [Fact]
    public void ASlabKeepsWhatLiesBetweenThePlanesWithATallerShallowerCollider()
    {
        var level = new Level(TestMeshes.Box(new Vector3(-1, -2, -1), new Vector3(1, 2, 1)));
        var piece = level.Manager.Crush_2piece(level.Target, KordinataSplit.YYY, 0f, 1f);

        var m = MeshOf(piece);
        Assert.All(m.Vertices, v => Assert.InRange(v.Y, -1e-6f, 1f + 1e-6f));
        // No caps are made for a slab, so there is just the old sub-mesh with one material, and
        // the surface has open edges at both planes.
        Assert.Equal(1, m.SubMeshCount);
        Assert.NotEmpty(TestMeshes.OpenEdges(m.Vertices, m.Triangles));
        var collider = piece.GetComponent<MeshCollider>()!.SharedMesh!;
        // The collider is a scaled copy of the slab: y from 0 to 1 is multiplied by 5, z from 1 by
        // 0.8, and x stays as it was. The visible mesh keeps its true size.
        Assert.Equal(0f, collider.Vertices.Min(v => v.Y), 5);
        Assert.Equal(5f, collider.Vertices.Max(v => v.Y), 5);
        Assert.Equal(0.8f, collider.Vertices.Max(v => v.Z), 5);
        Assert.Equal(1f, collider.Vertices.Max(v => v.X), 5);
        Assert.Equal([level.Body], MaterialsOf(piece));
        Assert.Equal(level.Shared.Vertices, level.TargetMesh.Vertices);
    }

    [Fact]
    public void TwoTargetsShareAScene()
    {
        var level = new Level();
        // This target has no MeshCollider, so the trim also has to work without one.
        var second = level.Scene.CreateObject("Pie");
        second.AddComponent<MeshFilter>().Mesh = TestMeshes.UnitBox();
        second.AddComponent<MeshRenderer>().SharedMaterials = [level.Body];
        var target = second.AddComponent<SplitTarget>();
        target.MaterialSplit = level.Cut;
        level.Host.Step();
        // Cutting the second target must not reach the first, whose single sub-mesh shows that the
        // manager works on the target it is given.
        Assert.True(level.Manager.Crush_3pieceMain(target, KordinataSplit.XXX, 0f));
        Assert.Equal(1, level.TargetMesh.SubMeshCount);
    }

    [Fact]
    public void TheDebugComponentCutsItsObjectOnItsKeys()
    {
        var level = new Level(TestMeshes.Box(new Vector3(-1), new Vector3(1)));
        level.Target.SceneObject.AddComponent<TEST111>();
        level.Host.Step();
        var roots = level.Scene.Roots.Count;

        level.Host.Engine.Keyboard.Press(Key.M);
        level.Host.Step();
        // The extra step, with no new key press, shows that one press makes one cut and not one
        // per frame.
        level.Host.Step();
        Assert.Equal(roots + 1, level.Scene.Roots.Count);
        // The box started with its top at 1. M takes off the part above 0.2, N then the part above
        // 0, and each cut leaves one more root and one more sub-mesh.
        Assert.Equal(0.2f, level.TargetMesh.Vertices.Max(v => v.Y), 5);

        level.Host.Engine.Keyboard.Press(Key.N);
        level.Host.Step();
        Assert.Equal(roots + 2, level.Scene.Roots.Count);
        Assert.Equal(0f, level.TargetMesh.Vertices.Max(v => v.Y), 5);
        Assert.Equal(3, level.TargetMesh.SubMeshCount);
    }
}
