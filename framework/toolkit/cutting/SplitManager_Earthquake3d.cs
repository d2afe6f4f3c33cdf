/*
 * Copies square patches out of a mesh, and animates a bulge by rewriting a mesh's vertices. The
 * copy is a single pass that keeps no state. The bulge stores the starting vertices and each
 * vertex's share of the lift in fields, then two tweens in sequence drive one lift value, and
 * every tween update rebuilds the whole mesh from those fields.
 */
using System.Numerics;
using Loam.Animation;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// The ground-mesh service: square patches copied from a mesh, and one bulge at a time. The bulge starts from the
/// mesh's current shape, so one started while another runs lifts from wherever the first was stopped, and returns
/// there.
/// </summary>
public class SplitManager_Earthquake3d : AbstractService<ISplitManager_Earthquake3d>, ISplitManager_Earthquake3d
{
    /// <summary>
    /// Static delegates that receive the instance as an argument, so starting a bulge allocates no
    /// closures.
    /// </summary>
    private static readonly Func<SplitManager_Earthquake3d, float> GetLift = static s => s.lift;
    private static readonly Action<SplitManager_Earthquake3d, float> SetLift = static (s, v) => s.lift = v;
    private static readonly Action<SplitManager_Earthquake3d> Step = static s => s.SetAnim();

    private Vector3[] verticesBase = [];
    private Vector3[] verticesNow = [];
    private float[] forceWhere = [];
    private int countV;
    private Mesh? from_Mesh;
    private Sequence mySequence;
    private MeshCollider? meshCollider;
    private float lift;

    /// <inheritdoc/>
    public void NewMesh(SceneObject GOB_oldMesh, ref SceneObject GOB_newMesh, Vector3 pointCentr, float width)
    {
        var info = Fun_Mesh.Write_SplitMeshInfo(Need<MeshFilter>(GOB_oldMesh).OwnMesh);
        // The y limits of ±10000 stand in for an unbounded column.
        Fun_CatMesh.Diapozon_onlyOldVertices(ref info,
            new Vector3(pointCentr.X - width, -10000f, pointCentr.Z - width),
            new Vector3(pointCentr.X + width, 10000f, pointCentr.Z + width));
        var mesh = Need<MeshFilter>(GOB_newMesh).OwnMesh;
        Fun_Mesh.Creat_mesh(ref info, ref mesh);
        Need<MeshCollider>(GOB_newMesh).SharedMesh = mesh;
    }

    /// <inheritdoc/>
    public void NewMesh_Anim(ref SceneObject GOB_Mesh, Vector3 pointCentr, float width, float height, float dur, Curve widthCurve)
    {
        // Must come first: the old tweens write through the same fields that are replaced below.
        mySequence.AsTween.Kill();

        from_Mesh = Need<MeshFilter>(GOB_Mesh).OwnMesh;
        meshCollider = GOB_Mesh.GetComponent<MeshCollider>();
        // Two separate arrays, because lifting the base in place would add each step's lift to the
        // last.
        verticesBase = (Vector3[])from_Mesh.Vertices.Clone();
        verticesNow = (Vector3[])verticesBase.Clone();
        countV = verticesBase.Length;
        forceWhere = new float[countV];
        var centre = new Vector2(pointCentr.X, pointCentr.Z);
        for (var i = 0; i < countV; i++)
        {
            var d = Vector2.Distance(centre, new Vector2(verticesBase[i].X, verticesBase[i].Z));
            // With width 4, a vertex at distance 1 gives 0.25 and samples the curve at 0.75.
            // Vertices past the rim sample it at 0, so a curve that is not zero there moves the
            // whole mesh. Testing zero distance first avoids 0/0 when width is 0.
            var a = d <= 0f ? 0f : d >= width ? 1f : d / width;
            forceWhere[i] = widthCurve.Evaluate(1f - a);
        }

        // A stopped bulge's leftover lift is already in the new base and would count twice.
        lift = 0f;
        mySequence = Tween.Sequence()
            .Append(Tween.To(this, GetLift, SetLift, height, dur * 0.1f).OnUpdate(this, Step))
            .Append(Tween.To(this, GetLift, SetLift, 0f, dur * 0.9f).OnUpdate(this, Step));
    }

    private void SetAnim()
    {
        if (from_Mesh is null) return;
        for (var i = 0; i < countV; i++) verticesNow[i] = verticesBase[i] + Vector3.UnitY * (lift * forceWhere[i]);
        from_Mesh.Vertices = verticesNow;
        from_Mesh.RecalculateNormals();
        // The collider takes the shape when its mesh is assigned, so assigning it again makes it follow.
        if (meshCollider is not null) meshCollider.SharedMesh = from_Mesh;
    }

    private T Need<T>(SceneObject obj) where T : Component =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException($"{nameof(SplitManager_Earthquake3d)} on '{SceneObject.Path}' needs a {typeof(T).Name} on '{obj.Path}'.");
}
