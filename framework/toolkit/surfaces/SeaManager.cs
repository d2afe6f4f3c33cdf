using System.Numerics;
using Loam;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// The water twin of <see cref="SandManager"/>: the same large square with a grid area around a moving centre and the
/// same recycling of vertices when the centre moves, but every point rests at height 0 and bobs through a shake
/// tween of its own, so the mesh is uploaded on every frame of the scene state.
/// </summary>
/// <remarks>
/// Points of the first build shake by 0.1 in step with each other; points recycled by a move shake by up to 0.15
/// with random swings, so the water the tracked object reaches looks livelier. The queries assume cells of side 1
/// (<see cref="SIZE_WAVE"/> = 1) and an even <see cref="COUNT_WIDTH_WAVE"/>. The grid is built on the first frame.
/// </remarks>
public class SeaManager : AbstractService<ISeaManager>, ISeaManager, IOnUpdate, IStart, ISurfaceOwner
{
    private const float ShakeSeconds = 1000f;
    private static readonly Func<VertexSlot, Vector3> ReadVertex = static s => s.Sea.newVertices[s.Index];
    private static readonly Action<VertexSlot, Vector3> WriteVertex = static (s, v) => s.Sea.newVertices[s.Index] = v;

    /// <summary>Source of the per-frame calls.</summary>
    [Inject] public ISceneState sceneState = null!;

    /// <summary>Background plane, put at height -0.2.</summary>
    public SceneObject GOB_seaBG = null!;

    /// <summary>Carries the mesh filter and renderer of the surface (on it or below it).</summary>
    public SceneObject GOB_seaMain = null!;

    /// <summary>Half side of the whole surface; also the UV scale.</summary>
    public float WIDTH_POl_SEA = 500f;

    /// <summary>Side of one grid cell; the queries assume 1.</summary>
    public float SIZE_WAVE = 1f;

    /// <summary>Cells per side of the wave area.</summary>
    [FieldRange(1, 1000)] public int COUNT_WIDTH_WAVE = 10;

    /// <summary>Centre of the wave area, in whole units.</summary>
    public int CenterWAVE_X;

    /// <summary>Centre of the wave area, in whole units.</summary>
    public int CenterWAVE_Z;

    /// <summary>Bounds of the wave area.</summary>
    [ReadOnly, NotSceneField] public float endWave_x1, endWave_x2, endWave_z1, endWave_z2;

    /// <summary>The surface's mesh filter.</summary>
    [NotSceneField] public MeshFilter _meshFilter = null!;

    /// <summary>The surface's renderer.</summary>
    [NotSceneField] public MeshRenderer _meshRenderer = null!;

    /// <summary>The filter's own mesh instance.</summary>
    [NotSceneField] public Mesh _mesh = null!;

    /// <summary>The shake tween of each vertex, index for index with the vertices.</summary>
    [NotSceneField] public List<TweenHandle> shakeTweens = [];

    /// <summary>Vertex positions; the shake tweens write them.</summary>
    [NotSceneField] public List<Vector3> newVertices = [];

    /// <summary>Texture coordinates, index for index with the vertices.</summary>
    [NotSceneField] public List<Vector2> newUV = [];

    /// <summary>The key (integer x, integer z) of each vertex; a key occurs at most once.</summary>
    [NotSceneField] public List<Vector2Int> posVertices = [];

    /// <summary>Triangle indices, three per triangle.</summary>
    [NotSceneField] public List<int> newTriangles = [];

    /// <summary>Marks of the incremental rebuild, one per vertex; made after the first build.</summary>
    [NotSceneField] public bool[] isVerticesSAME = null!;

    private readonly SurfaceGrid grid;

    // The state a vertex's tween writes through: one per slot, kept when the slot is recycled.
    private readonly List<VertexSlot> slots = [];

    private sealed class VertexSlot(SeaManager sea, int index)
    {
        public readonly SeaManager Sea = sea;
        public readonly int Index = index;
    }

    /// <summary>Makes the sea with its grid walker.</summary>
    public SeaManager() => grid = new SurfaceGrid(this);

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _meshFilter = GOB_seaMain.GetComponentInChildren<MeshFilter>(true)
            ?? throw new InvalidOperationException($"{nameof(SeaManager)} on '{SceneObject.Path}': {nameof(GOB_seaMain)} '{GOB_seaMain.Path}' has no mesh filter on it or below it.");
        _meshRenderer = GOB_seaMain.GetComponentInChildren<MeshRenderer>(true)!;
        _mesh = SurfaceGrid.OwnMesh(_meshFilter, "Sea");
        _mesh.IsDynamic = true;
        if (GOB_seaBG is not null) GOB_seaBG.Transform.Position = new Vector3(0, -0.2f, 0);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnUpdate>(sceneState.OnUpdate);
    }

    /// <summary>The first frame: the full build; the frames upload it.</summary>
    public void Start() => FullBuild();

    /// <summary>Uploads the mesh, moved or not: the vertices bob all the time.</summary>
    public void Do(float timeDelta)
    {
        if (isVerticesSAME is null) return;
        grid.Upload(_mesh, newVertices, newUV, newTriangles);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        foreach (var t in shakeTweens) t.Kill();
        base.OnDestroy();
    }

    private void FullBuild()
    {
        foreach (var t in shakeTweens) t.Kill();
        shakeTweens.Clear();
        slots.Clear();
        grid.Build();
    }

    /// <inheritdoc/>
    public void NewCenter(float x, float z)
    {
        var cx = (int)MathF.Round(x);
        var cz = (int)MathF.Round(z);
        if (cx == CenterWAVE_X && cz == CenterWAVE_Z) return;
        CenterWAVE_X = cx;
        CenterWAVE_Z = cz;
        // Before the first build there is nothing to rebuild: the build will start from the new centre.
        if (isVerticesSAME is null) return;
        grid.Rebuild();
    }

    /// <inheritdoc/>
    /// <remarks>On whole coordinates, where the cell's corners coincide, the answer is the height of the vertex there.</remarks>
    public Vector3 Get_PosWave(Vector3 pos) => grid.PosWave(pos);

    /// <inheritdoc/>
    /// <remarks>Where the corners coincide (a whole x or z) the triangle has no area and the answer is up.</remarks>
    public Vector3 Get_Normal(Vector3 pos) => grid.Normal(pos);

    List<Vector3> ISurfaceOwner.Vertices => newVertices;
    List<Vector2> ISurfaceOwner.UV => newUV;
    List<Vector2Int> ISurfaceOwner.Keys => posVertices;
    List<int> ISurfaceOwner.Triangles => newTriangles;
    bool[] ISurfaceOwner.Marks { get => isVerticesSAME; set => isVerticesSAME = value; }
    float ISurfaceOwner.UVScale => WIDTH_POl_SEA;
    string ISurfaceOwner.Name => nameof(SeaManager);

    void ISurfaceOwner.SetBounds() =>
        (endWave_x1, endWave_x2, endWave_z1, endWave_z2) =
            SurfaceGrid.Bounds(CenterWAVE_X, CenterWAVE_Z, SIZE_WAVE * COUNT_WIDTH_WAVE * 0.5f);

    /// <summary>The flat quads around the wave area, then the grid.</summary>
    void ISurfaceOwner.Walk(SurfaceGrid.Pass pass)
    {
        grid.FlatQuads(WIDTH_POl_SEA, endWave_x1, endWave_x2, endWave_z1, endWave_z2, pass);
        var s = SIZE_WAVE;
        var n = COUNT_WIDTH_WAVE / 2;
        for (var i = CenterWAVE_X - n; i <= CenterWAVE_X + n - 1; i++)
            for (var j = CenterWAVE_Z - n; j <= CenterWAVE_Z + n - 1; j++)
                grid.Quad(s * i, s * i + s, s * j, s * j + s, true, pass);
    }

    /// <summary>Every point rests at height 0; its shake tween does the bobbing.</summary>
    Vector3 ISurfaceOwner.NewPoint(float x, float z, bool isWave) => new(x, 0, z);

    /// <summary>
    /// A point of the first build shakes by 0.1 in step with the others; a recycled one drops its old shake and gets a
    /// livelier one of up to 0.15 with random swings.
    /// </summary>
    void ISurfaceOwner.PointPlaced(int index, bool recycled)
    {
        if (!recycled)
        {
            var slot = new VertexSlot(this, index);
            slots.Add(slot);
            shakeTweens.Add(Tween.Shake(slot, ReadVertex, WriteVertex, ShakeSeconds, new Vector3(0, 0.1f, 0), vibrato: 1, randomness: 0f, fadeOut: false));
            return;
        }
        shakeTweens[index].Kill();
        shakeTweens[index] = Tween.Shake(slots[index], ReadVertex, WriteVertex, ShakeSeconds, new Vector3(0, 0.15f, 0), vibrato: 1, randomness: 90f, fadeOut: false);
    }

    bool ISurfaceOwner.Corners(Vector3 pos, out Vector2 a, out Vector2 b, out Vector2 c, out int iA, out int iB, out int iC)
    {
        a = b = c = default;
        iA = iB = iC = -1;
        if (!SurfaceGrid.Inside(pos, endWave_x1, endWave_x2, endWave_z1, endWave_z2)) return false;
        var p = new Vector2(pos.X, pos.Z);
        a = new Vector2(MathF.Floor(pos.X), MathF.Floor(pos.Z));
        b = new Vector2(MathF.Ceiling(pos.X), MathF.Ceiling(pos.Z));
        var up = new Vector2(a.X, b.Y);
        var side = new Vector2(b.X, a.Y);
        c = SurfaceGrid.Manhattan(p, up) < SurfaceGrid.Manhattan(p, side) ? up : side;
        return grid.Find(a, b, c, out iA, out iB, out iC);
    }
}
