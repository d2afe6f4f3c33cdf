/*
 * Checks the life of a pooled breakable piece: created from cut mesh data, shown at once or parked
 * and revealed later, then disposed and reused. The tests build their own scene and pool with
 * BreakPieceFixture, turn a mesh into factory input with Param, pass it to the pool's factory and
 * read the outcome back through Parts. A piece has to be created before it is shown or parked, and
 * motion shows up after the host has been stepped.
 */
using System.Numerics;
using Loam;
using Loam.Physics;
using Loam.Rendering;
using static Bramble.BreakObManager;

namespace Bramble.Tests.toolkit.breakable;

public class BreakablePiecesTests
{
    private static readonly Material Stone = new("stone"), Moss = new("moss");

    /// <summary>
    /// The identity selection takes in every vertex, so nothing is cut off and the mesh reaches the
    /// piece whole. forCol replaces the computed collider points afterwards, which lets a test feed
    /// chosen points straight to the collider step.
    /// </summary>
    private static ParamBreakObFactory Param(Mesh mesh, Vector3 pos, Vector3 scale, bool centre = true, Vector3[]? forCol = null)
    {
        var built = PieceMeshBuilder.CreatMesh(mesh, Enumerable.Range(0, mesh.VertexCount).ToDictionary(i => i, i => i),
            Razrezaem.rovno_5, TypeBackWall.not, centre, 0.2f);
        if (forCol is not null) built.verticesForCol = forCol;
        return new ParamBreakObFactory(built, pos, Angles.FromEuler(0, 90, 0), scale, [Stone, Moss]);
    }

    /// <summary>
    /// Reads the first child, because the fixture's template puts the physics and render parts
    /// there and leaves the root with the piece component. The mesh is fetched at the time of the
    /// call, so call again after a piece is disposed or refilled.
    /// </summary>
    private static (Rigidbody body, Mesh mesh, MeshCollider collider) Parts(AbstractBreakOb piece)
    {
        var body = piece.SceneObject.GetChild(0);
        return (body.GetComponent<Rigidbody>()!, body.GetComponent<MeshFilter>()!.Mesh!, body.GetComponent<MeshCollider>()!);
    }

    [Fact]
    public void ASpawnedPieceCarriesItsMeshWhereItWasCutFromWithAConvexCollider()
    {
        var level = new BreakPieceFixture(BreakPieceFixture.Template<BreakOb_std>());
        var piece = level.Factory.Create(Param(TestMeshes.Box(new(2, 0, 0), new(4, 1, 1), twoSubMeshes: true), new(5, 6, 7), new(2, 2, 2)));
        var (body, mesh, collider) = Parts(piece);

        Assert.NotNull(piece.pool);
        Assert.True(piece.SceneObject.ActiveSelf);
        // The box spans (2, 0, 0) to (4, 1, 1), so recentring subtracts (3, 0.5, 0.5) and the
        // smallest x becomes 2 - 3 = -1. The same centre comes back below as the body's local
        // position, which keeps the geometry where it was cut.
        Assert.Equal(new Vector3(-1, -0.5f, -0.5f), mesh.Bounds.Min);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal([Stone, Moss], body.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal(new Vector3(3, 0.5f, 0.5f), body.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), piece.Transform.LocalScale);
        Assert.True(Quaternion.Dot(Angles.FromEuler(0, 90, 0), piece.Transform.Rotation) > 0.9999f);
        Assert.True(collider.Convex);
        Assert.Equal(6, collider.SharedMesh!.VertexCount);
        Assert.Equal(24, collider.SharedMesh.Triangles.Length);
        // The smallest-x point moved by 0.5 / 2 along x.
        Assert.Equal(new Vector3(-0.75f, -0.5f, -0.5f), collider.SharedMesh.Vertices[0]);
    }

    [Fact]
    public void ColliderPointsAtTheOriginMoveHalfAUnitAlongTheirOwnAxes()
    {
        var level = new BreakPieceFixture(BreakPieceFixture.Template<BreakOb_std>());
        // With six coinciding points there is no centre direction to follow, so the expected
        // shifts run along X, Y, Z and again X, Y, Z. Scale one leaves the half unit undivided.
        var piece = level.Factory.Create(Param(TestMeshes.UnitBox(), Vector3.Zero, Vector3.One, forCol: new Vector3[6]));
        var points = Parts(piece).collider.SharedMesh!.Vertices;
        Assert.Equal([Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, Vector3.UnitZ * 0.5f, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, Vector3.UnitZ * 0.5f], points);
    }

    [Fact]
    public void ShownPiecesFallFromWhereTheObjectStoodAndParkedOnesWaitOutOfSight()
    {
        var level = new BreakPieceFixture(BreakPieceFixture.Template<BreakOb_std>());
        var shown = level.Factory.Create(Param(TestMeshes.UnitBox(), new(0, 10, 0), Vector3.One));
        var parked = level.Factory.Create(Param(TestMeshes.UnitBox(), new(3, 10, 0), Vector3.One));
        shown.ShowOnScane();
        parked.LazyStart();
        level.Host.RunSeconds(0.5f);

        Assert.False(Parts(shown).body.IsKinematic);
        // The root stays at y = 10 while its body child drops more than one unit, so a falling
        // piece has to be located through the body, not the root.
        Assert.True(shown.Transform.Position.Y == 10f && Parts(shown).body.Transform.Position.Y < 9f);
        Assert.Equal(new Vector3(0, -1000, 0), parked.Transform.Position);
        // An exact match after half a second proves that the parked body did not fall at all. The
        // centred unit box has no offset, so body and root share one position.
        Assert.Equal(new Vector3(0, -1000, 0), Parts(parked).body.Transform.Position);

        parked.LazyFinish_ShowOnScane();
        Assert.Equal(new Vector3(3, 10, 0), parked.Transform.Position);
        level.Host.RunSeconds(0.5f);
        Assert.True(Parts(parked).body.Transform.Position.Y < 9f);
        Assert.InRange(Parts(parked).body.Velocity.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void AFlungPieceGoesForwardAndUpOnlyWhenShownAtOnce()
    {
        var level = new BreakPieceFixture(BreakPieceFixture.Template<BreakOb_goZ>());
        var flung = level.Factory.Create(Param(TestMeshes.UnitBox(), new(0, 10, 0), Vector3.One));
        var revealed = level.Factory.Create(Param(TestMeshes.UnitBox(), new(5, 10, 0), Vector3.One));
        // Both pieces come from the same template and differ just in the route taken: one direct
        // call, against parking followed by a reveal.
        flung.ShowOnScane();
        revealed.LazyStart();
        revealed.LazyFinish_ShowOnScane();
        level.Host.Step();

        var v = Parts(flung).body.Velocity;
        Assert.True(v.Z > 100f, $"velocity {v}");
        Assert.True(v.Y > 0f, $"velocity {v}");
        Assert.InRange(Parts(revealed).body.Velocity.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void ADisposedPieceReturnsToItsPoolAndComesBackWithOnlyTheNewMesh()
    {
        // A pool of one forces the second Create to hand out the same object, so anything left
        // over from the first use would show in the later checks.
        var level = new BreakPieceFixture(BreakPieceFixture.Template<BreakOb_std>(), poolSize: 1);
        var pool = level.Factory.Pool;
        var piece = level.Factory.Create(Param(TestMeshes.UnitBox(twoSubMeshes: true), new(0, 10, 0), new(3, 3, 3)));
        piece.ShowOnScane();
        level.Host.RunSeconds(0.2f);

        piece.Dispose();
        Assert.Null(piece.pool);
        Assert.False(piece.SceneObject.ActiveSelf);
        Assert.Equal((1, 0), (pool.NumTotal, pool.NumActive));
        Assert.Equal(0, Parts(piece).mesh.VertexCount);
        Assert.True(Parts(piece).body.IsKinematic);

        // The second input differs in everything checked: 9 vertices and one sub-mesh instead of
        // two, scale one instead of three, no rotation, and one material instead of two.
        var grid = TestMeshes.Grid(2);
        var again = level.Factory.Create(new ParamBreakObFactory(
            PieceMeshBuilder.CreatMesh(grid, Enumerable.Range(0, 9).ToDictionary(i => i, i => i), Razrezaem.rovno_5, TypeBackWall.not, false, 0.2f),
            new(1, 1, 1), Quaternion.Identity, Vector3.One, [Moss]));
        Assert.Same(piece, again);
        var (_, mesh, _) = Parts(again);
        Assert.Equal(9, mesh.VertexCount);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, again.Transform.Rotation);
        Assert.Equal([Moss], Parts(again).body.GetComponent<MeshRenderer>()!.SharedMaterials);
    }
}
