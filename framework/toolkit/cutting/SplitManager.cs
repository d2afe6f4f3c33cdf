using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// The split service: cuts, slices and trims split targets with the mesh primitives. Each cut works on the target's
/// own mesh copy, so objects sharing a mesh asset are not touched; separate pieces are copies of
/// <see cref="Template_PieceFood"/> made through the container so that their components are injected. A cut that
/// caps or gives cut faces a material adds one sub-mesh and one material to what it writes.
/// </summary>
public class SplitManager : AbstractService<ISplitManager>, ISplitManager
{
    /// <summary>Makes the pieces.</summary>
    [Inject] public Container diContainer = null!;

    /// <summary>The template of a separate piece: a mesh holder, a renderer and a mesh collider on its root.</summary>
    public SceneObject Template_PieceFood = null!;

    /// <inheritdoc/>
    public SceneObject Cat_2part(ISplitTarget splitTarget, KordinataSplit kordinataSplit, float valueSplit)
    {
        var materials = Extended(splitTarget, valueSplit);
        var piece = NewPiece(splitTarget);
        var source = splitTarget.Get_MeshFilter().OwnMesh;

        var info = Fun_Mesh.Write_SplitMeshInfo(source);
        Fun_CatMesh.OneSide_newVertices(ref info, kordinataSplit, valueSplit, true);
        Fun_Mesh.Fill_hole(ref info, kordinataSplit);
        Write(info, piece, materials);

        var rest = Fun_Mesh.Write_SplitMeshInfo(source);
        Fun_CatMesh.OneSide_newVertices(ref rest, kordinataSplit, valueSplit, false);
        Fun_Mesh.Fill_hole(ref rest, kordinataSplit);
        Write(rest, splitTarget.Get_SceneObject(), materials);
        return piece;
    }

    /// <inheritdoc/>
    public SceneObject? Crush_1piece(ISplitTarget splitTarget, KordinataSplit kordinataSplit, float valueSplit)
    {
        var source = splitTarget.Get_MeshFilter().OwnMesh;
        if (EndsBelow(source, kordinataSplit, valueSplit)) return null;
        var materials = Extended(splitTarget, valueSplit);
        var piece = NewPiece(splitTarget);

        var info = Fun_Mesh.Write_SplitMeshInfo(source);
        Fun_CatMesh.OneSide_newVertices(ref info, kordinataSplit, valueSplit, true);
        // The slice lies on the object's ground plane along its cut edge.
        Fun_Mesh.Crush_hole(ref info, KordinataSplit.YYY, 0f);
        Fun_Mesh.CreatNewSub_from_CrushHole(ref info, kordinataSplit);
        Write(info, piece, materials);
        return piece;
    }

    /// <inheritdoc/>
    public SceneObject Crush_2piece(ISplitTarget splitTarget, KordinataSplit kordinataSplit, float valueSplit_min, float valueSplit_max)
    {
        var piece = NewPiece(splitTarget);
        var info = Fun_Mesh.Write_SplitMeshInfo(splitTarget.Get_MeshFilter().OwnMesh);
        Fun_CatMesh.OneSide_newVertices(ref info, kordinataSplit, valueSplit_max, false);
        Fun_CatMesh.OneSide_newVertices(ref info, kordinataSplit, valueSplit_min, true);

        var mesh = Part<MeshFilter>(piece).OwnMesh;
        Fun_Mesh.Creat_mesh(ref info, ref mesh);
        // The collider stands five times taller and 0.8 times as deep as the slab it carries.
        Fun_Mesh.IncreaseCoordinate(ref info, KordinataSplit.YYY, 5f);
        Fun_Mesh.IncreaseCoordinate(ref info, KordinataSplit.ZZZ, 0.8f);
        SetCollider(piece, info);
        Part<MeshRenderer>(piece).Materials = [.. splitTarget.Get_Renderer().SharedMaterials];
        return piece;
    }

    /// <inheritdoc/>
    public bool Crush_3pieceMain(ISplitTarget splitTarget, KordinataSplit kordinataSplit, float valueSplit)
    {
        var source = splitTarget.Get_MeshFilter().OwnMesh;
        if (EndsBelow(source, kordinataSplit, valueSplit)) return false;
        var materials = Extended(splitTarget, valueSplit);
        var info = Fun_Mesh.Write_SplitMeshInfo(source);
        Fun_CatMesh.OneSide_newVertices(ref info, kordinataSplit, valueSplit, false);
        Fun_Mesh.Fill_hole(ref info, kordinataSplit);
        Write(info, splitTarget.Get_SceneObject(), materials);
        return true;
    }

    private static bool EndsBelow(Mesh mesh, KordinataSplit kordinataSplit, float valueSplit)
    {
        // A mesh built in code may never have had its bounds taken.
        mesh.RecalculateBounds();
        return Axis.Get(mesh.Bounds.Max, kordinataSplit) < valueSplit;
    }

    private static Material[] Extended(ISplitTarget splitTarget, float valueSplit) =>
        [.. splitTarget.Get_Renderer().SharedMaterials, splitTarget.Get_MaterialSplit(valueSplit)];

    private SceneObject NewPiece(ISplitTarget splitTarget)
    {
        if (Template_PieceFood is null)
            throw new InvalidOperationException($"{nameof(SplitManager)} on '{SceneObject.Path}' has no {nameof(Template_PieceFood)} to make pieces from.");
        var from = splitTarget.Get_SceneObject().Transform;
        var piece = diContainer.Instantiate(Template_PieceFood);
        piece.Transform.SetPositionAndRotation(from.Position, from.Rotation);
        return piece;
    }

    private void Write(SplitMeshInfo info, SceneObject into, Material[] materials)
    {
        var mesh = Part<MeshFilter>(into).OwnMesh;
        Fun_Mesh.Creat_mesh(ref info, ref mesh);
        SetCollider(into, info);
        Part<MeshRenderer>(into).Materials = materials;
    }

    private static void SetCollider(SceneObject into, SplitMeshInfo info)
    {
        // A target may be cut without a collider of its own; pieces always have one (the template's contract).
        if (into.GetComponent<MeshCollider>() is not { } collider) return;
        var mesh = new Mesh(into.Name + " (collider)");
        Fun_Collider.Creat_meshCollider_light(ref info, ref mesh);
        collider.SharedMesh = mesh;
    }

    private T Part<T>(SceneObject obj) where T : Component =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException(
            $"{nameof(SplitManager)} on '{SceneObject.Path}' writes into '{obj.Path}', which has no {typeof(T).Name}; {nameof(Template_PieceFood)} and split targets need a {nameof(MeshFilter)} and a {nameof(MeshRenderer)}.");
}
