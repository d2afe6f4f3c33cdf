using System.Collections;
using System.Numerics;
using Loam;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// The break service. A whole-object break cuts the object's mesh box into a grid of blocks; a point break knocks
/// out a diamond of blocks around the impact point and rebuilds the rest of the object (the stand) with a jagged
/// hole. Each block becomes a piece of whole triangles (see <see cref="PieceMeshBuilder"/>) taken from the pool of
/// <see cref="BreakObFactory"/>. The lazy forms do the same work in a routine on this component, budgeted per frame
/// while the caller is still busy, and reveal every piece at once when both are done. Pieces are never taken back
/// from <see cref="ListActivBreakOb"/>.
/// </summary>
public partial class BreakObManager : AbstractService<IBreakObManager>, IBreakObManager
{
    /// <summary>Work a lazy break does in one frame before it waits: a piece costs 5, an empty block 1.</summary>
    private const int FrameBudget = 20;

    private const int PieceCost = 5;

    /// <summary>Makes the pieces.</summary>
    [Inject] public AbstractBreakOb.Factory breakObFactory = null!;

    /// <summary>Every piece made.</summary>
    public HashSet<AbstractBreakOb> ListActivBreakOb = [];

    /// <summary>The lazy breaks still running.</summary>
    public List<HandleLazyBreakOb> handlesLazy = new(10);

    /// <inheritdoc/>
    public void BreakObject(SceneObject GOB, Vector3 posMirBoom)
    {
        if (GOB.GetComponent<IBreakObTarget>() is not { } target) return;
        var work = target.TYPE_BREAK_OB switch
        {
            TypeBreakOb.all => BreakAll(GOB, target, null),
            TypeBreakOb.part => BreakPoint(GOB, target, posMirBoom, null),
            _ => null,
        };
        // Without a handle the work never waits, so it runs to its end here.
        while (work?.MoveNext() == true) { }
    }

    /// <inheritdoc/>
    public HandleLazyBreakOb? BreakObject_LazyStart(SceneObject GOB, Vector3 posMirBoom)
    {
        if (GOB.GetComponent<IBreakObTarget>() is not { } target) return null;
        var handle = new HandleLazyBreakOb();
        handle.Init(target, GOB);
        var work = target.TYPE_BREAK_OB switch
        {
            TypeBreakOb.all => BreakAll(GOB, target, handle),
            TypeBreakOb.part => BreakPoint(GOB, target, posMirBoom, handle),
            _ => null,
        };
        // A type that breaks nothing has no work that would ever end its break: its handle is not kept.
        if (work is null) return handle;
        handlesLazy.Add(handle);
        StartRoutine(work);
        return handle;
    }

    /// <inheritdoc/>
    public void BreakObject_LazyFinish(HandleLazyBreakOb handleLazyBreakOb)
    {
        if (!handlesLazy.Contains(handleLazyBreakOb)) return;
        handleLazyBreakOb.isLazyActiv = false;
        BreakObjectPoint_Lazy_END(handleLazyBreakOb);
    }

    /// <summary>How many blocks cluster(<paramref name="i"/>) walks on y: the diamond narrows away from the centre.</summary>
    protected virtual int ClusterCount(int countPowerBox, int i) => countPowerBox - Math.Abs(i);

    /// <summary>The last block row(<paramref name="i"/>, <paramref name="j"/>) walks on z, on each side.</summary>
    protected virtual int RowLast(int countPowerBox, int i, int j) => countPowerBox - Math.Abs(i) - Math.Abs(j) - 1;

    /// <summary>Called after an immediate point break has rebuilt the object's stand.</summary>
    protected virtual void AfterStandRebuilt(SceneObject GOB) { }

    private IEnumerator BreakAll(SceneObject GOB, IBreakObTarget target, HandleLazyBreakOb? handle)
    {
        var mesh = MeshOf(GOB);
        var t = GOB.Transform;
        var e = target.LENGTH_POWER_BOX / (t.LocalScale.X * (t.Parent?.LocalScale.X ?? 1f));
        mesh.RecalculateBounds();
        var bounds = mesh.Bounds;
        var size = bounds.Size;
        var n = (int)MathF.Ceiling(size.X / e);
        var step = n > 0 ? size / n : Vector3.Zero;
        // A flat mesh has one layer across its flat axis: n boxes of no height would each take the whole plane.
        var ny = size.Y > 0f ? n : Math.Min(n, 1);
        var nz = size.Z > 0f ? n : Math.Min(n, 1);
        var work = 0;
        for (var i = 0; i < n; i++)
        for (var j = 0; j < ny; j++)
        for (var k = 0; k < nz; k++)
        {
            var min = bounds.Min + new Vector3(i * step.X, j * step.Y, k * step.Z);
            var max = bounds.Min + new Vector3((i + 1) * step.X, (j + 1) * step.Y, (k + 1) * step.Z);
            var selection = Select(mesh, min, max, null);
            if (selection.Count == 0)
            {
                work += 1;
                continue;
            }
            MakePiece(GOB, target, mesh, selection, t.LocalScale, handle);
            work += PieceCost;
            if (handle is { isLazyActiv: true } && work > FrameBudget)
            {
                yield return null;
                work = 0;
            }
        }

        if (handle is null)
        {
            if (target.IS_NEED_DEL_OB) Scene.Destroy(GOB);
            yield break;
        }
        handle.isAllMeshRedy = true;
        BreakObjectPoint_Lazy_END(handle);
    }

    private IEnumerator BreakPoint(SceneObject GOB, IBreakObTarget target, Vector3 posMirBoom, HandleLazyBreakOb? handle)
    {
        var mesh = MeshOf(GOB);
        var t = GOB.Transform;
        var s = t.LocalScale * (t.Parent?.LocalScale ?? Vector3.One);
        var e = target.LENGTH_POWER_BOX / s.X;
        var h = e * 0.5f;

        var euler = t.EulerAngles;
        var p = posMirBoom - t.Position;
        p = Vector3.Transform(p, Angles.FromEuler(-euler.X, 0f, 0f));
        // Turns about z by the y angle, as the mesh space of these objects expects.
        p = Vector3.Transform(p, Angles.FromEuler(0f, 0f, -euler.Y));
        var c = p / s;

        var taken = new HashSet<int>();
        var madePiece = false;
        var work = 0;
        foreach (var (i, j, k) in Blocks(target.COUNT_POWER_BOX))
        {
            var centre = c + new Vector3(i, j, k) * e;
            var selection = Select(mesh, centre - new Vector3(h), centre + new Vector3(h), taken);
            if (selection.Count > 0)
            {
                MakePiece(GOB, target, mesh, selection, s, handle);
                madePiece = true;
                work += PieceCost;
            }
            else work += 1;
            if (handle is { isLazyActiv: true } && work > FrameBudget)
            {
                yield return null;
                work = 0;
            }
        }

        var rebuild = !target.IS_NEED_DEL_OB && madePiece;
        if (handle is null)
        {
            if (target.IS_NEED_DEL_OB) Scene.Destroy(GOB);
            else if (rebuild)
            {
                var stand = BuildStand(mesh, target, taken);
                if (IsEmpty(stand))
                {
                    Scene.Destroy(GOB);
                    yield break;
                }
                Rebuild(mesh, stand);
                NoMoreBackWalls(target);
                AfterStandRebuilt(GOB);
            }
            yield break;
        }
        if (rebuild)
        {
            handle.paramMeshBreakOb_stand = BuildStand(mesh, target, taken);
            handle.isMeshStand = true;
        }
        handle.isAllMeshRedy = true;
        BreakObjectPoint_Lazy_END(handle);
    }

    /// <summary>Block offsets around the impact point, in the order they are knocked out.</summary>
    private IEnumerable<(int i, int j, int k)> Blocks(int b)
    {
        for (var i = 0; i < b; i++)
        {
            if (i == 0)
            {
                yield return (0, 0, 0);
                foreach (var block in Cluster(b, 0)) yield return block;
                continue;
            }
            yield return (i, 0, 0);
            yield return (-i, 0, 0);
            foreach (var block in Cluster(b, i)) yield return block;
            foreach (var block in Cluster(b, -i)) yield return block;
        }
    }

    private IEnumerable<(int, int, int)> Cluster(int b, int i)
    {
        var m = ClusterCount(b, i);
        for (var j = 0; j < m; j++)
        {
            if (j == 0)
            {
                foreach (var block in Row(b, i, 0)) yield return block;
                continue;
            }
            yield return (i, j, 0);
            yield return (i, -j, 0);
            foreach (var block in Row(b, i, j)) yield return block;
            foreach (var block in Row(b, i, -j)) yield return block;
        }
    }

    private IEnumerable<(int, int, int)> Row(int b, int i, int j)
    {
        var last = RowLast(b, i, j);
        for (var k = 1; k <= last; k++)
        {
            yield return (i, j, k);
            yield return (i, j, -k);
        }
    }

    /// <summary>The vertices inside the box, bounds included, numbered in index order; they are also added to <paramref name="taken"/>.</summary>
    private static Dictionary<int, int> Select(Mesh mesh, Vector3 min, Vector3 max, HashSet<int>? taken)
    {
        var selection = new Dictionary<int, int>();
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            var p = v[i];
            if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y || p.Z < min.Z || p.Z > max.Z) continue;
            selection.Add(i, selection.Count);
            taken?.Add(i);
        }
        return selection;
    }

    private void MakePiece(SceneObject GOB, IBreakObTarget target, Mesh mesh, Dictionary<int, int> selection, Vector3 scale, HandleLazyBreakOb? handle)
    {
        var built = PieceMeshBuilder.CreatMesh(mesh, selection, Razrezaem.random_3_7, target.TYPE_BACK_WALL_OSKOL, true, target.WIDTH_WALL);
        var materials = GOB.GetComponent<MeshRenderer>()?.SharedMaterials ?? [];
        var t = GOB.Transform;
        var piece = breakObFactory.Create(new ParamBreakObFactory(built, t.Position, t.Rotation, scale, (Material[])materials.Clone()));
        if (handle is null) piece.ShowOnScane();
        else
        {
            piece.LazyStart();
            handle.ListBreakOb.Add(piece);
        }
        ListActivBreakOb.Add(piece);
    }

    private static ParamMeshBreakOb BuildStand(Mesh mesh, IBreakObTarget target, HashSet<int> taken)
    {
        var rest = new Dictionary<int, int>();
        for (var i = 0; i < mesh.VertexCount; i++)
            if (!taken.Contains(i)) rest.Add(i, rest.Count);
        return PieceMeshBuilder.CreatMesh(mesh, rest, Razrezaem.random_3_7, target.TYPE_BACK_WALL_STAND, false, target.WIDTH_WALL);
    }

    // Every vertex went into the pieces: an object with an empty mesh would be left standing where nothing shows.
    private static bool IsEmpty(ParamMeshBreakOb stand) => stand.newTriangles is not { Length: > 0 };

    private static void Rebuild(Mesh mesh, ParamMeshBreakOb stand)
    {
        mesh.Clear();
        mesh.Vertices = stand.newVertices;
        mesh.Triangles = stand.newTriangles;
        mesh.SetSubMeshes(stand.newSubMesh);
        mesh.UV = stand.newUV1;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.Optimize();
    }

    private static void NoMoreBackWalls(IBreakObTarget target)
    {
        if (target is not BreakObTarget settings) return;
        settings.typeBackWallOskol = TypeBackWall.not;
        settings.typeBackWallStand = TypeBackWall.not;
    }

    /// <summary>Ends a lazy break once both its work and its caller are done: reveals the pieces, then removes or rebuilds the object.</summary>
    private void BreakObjectPoint_Lazy_END(HandleLazyBreakOb handle)
    {
        if (!handlesLazy.Contains(handle) || !handle.isAllMeshRedy || handle.isLazyActiv) return;
        foreach (var piece in handle.ListBreakOb) piece.LazyFinish_ShowOnScane();
        if (handle.breakObTarget.IS_NEED_DEL_OB || (handle.isMeshStand && IsEmpty(handle.paramMeshBreakOb_stand))) Scene.Destroy(handle.GOB);
        else if (handle.isMeshStand)
        {
            Rebuild(MeshOf(handle.GOB), handle.paramMeshBreakOb_stand);
            NoMoreBackWalls(handle.breakObTarget);
        }
        handlesLazy.Remove(handle);
    }

    private Mesh MeshOf(SceneObject GOB) =>
        (GOB.GetComponent<MeshFilter>() ?? throw new InvalidOperationException(
            $"{GetType().Name} on '{SceneObject.Path}' breaks '{GOB.Path}', which has no {nameof(MeshFilter)}.")).OwnMesh;
}
