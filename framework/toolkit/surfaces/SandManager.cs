using System.Numerics;
using Loam;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// One large ground mesh: a flat square of side 2 × <see cref="WIDTH_POl_SEA"/> around the world origin, in which a
/// square wave area of <see cref="COUNT_WIDTH_WAVE"/> × <see cref="COUNT_WIDTH_WAVE"/> cells around a moving centre
/// carries dunes of random height. The area follows <see cref="NewCenter"/> in whole cells; a move rebuilds the mesh
/// with the same vertices, keeping those the old and new areas share (so dunes stay put where the areas overlap)
/// and recycling the others.
/// </summary>
/// <remarks>
/// Every vertex is known by its coordinates truncated to integers, so the settings must keep every corner on
/// whole coordinates: a whole <see cref="SIZE_WAVE"/>, an even <see cref="COUNT_WIDTH_WAVE"/>, and the wave area
/// inside the surface. The surface is built on the first frame.
/// </remarks>
public class SandManager : AbstractService<ISandManager>, ISandManager, IStart, ISurfaceOwner
{
    /// <summary>Background plane, put at height -<see cref="Kolebanie_Y"/>.</summary>
    public SceneObject GOB_sandBG = null!;

    /// <summary>Carries the mesh filter and renderer of the surface (on it or below it).</summary>
    public SceneObject GOB_sandMain = null!;

    /// <summary>Half side of the whole surface; also the UV scale.</summary>
    public float WIDTH_POl_SEA = 1000f;

    /// <summary>Side of one grid cell.</summary>
    public float SIZE_WAVE = 20f;

    /// <summary>Cells per side of the wave area.</summary>
    [FieldRange(1, 1000)] public int COUNT_WIDTH_WAVE = 10;

    /// <summary>Height amplitude: flat parts lie at -Kolebanie_Y, dune points anywhere in [-Kolebanie_Y, Kolebanie_Y].</summary>
    public float Kolebanie_Y = 3f;

    /// <summary>Centre of the wave area, a multiple of the cell size.</summary>
    public int CenterWAVE_X;

    /// <summary>Centre of the wave area, a multiple of the cell size.</summary>
    public int CenterWAVE_Z;

    /// <summary>Bounds of the wave area.</summary>
    [ReadOnly, NotSceneField] public float endWave_x1, endWave_x2, endWave_z1, endWave_z2;

    /// <summary>The surface's mesh filter.</summary>
    [NotSceneField] public MeshFilter _meshFilter = null!;

    /// <summary>The surface's renderer.</summary>
    [NotSceneField] public MeshRenderer _meshRenderer = null!;

    /// <summary>The filter's own mesh instance.</summary>
    [NotSceneField] public Mesh _mesh = null!;

    /// <summary>Vertex positions.</summary>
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

    /// <summary>Makes the sand with its grid walker.</summary>
    public SandManager() => grid = new SurfaceGrid(this);

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _meshFilter = GOB_sandMain.GetComponentInChildren<MeshFilter>(true)
            ?? throw new InvalidOperationException($"{nameof(SandManager)} on '{SceneObject.Path}': {nameof(GOB_sandMain)} '{GOB_sandMain.Path}' has no mesh filter on it or below it.");
        _meshRenderer = GOB_sandMain.GetComponentInChildren<MeshRenderer>(true)!;
        _mesh = SurfaceGrid.OwnMesh(_meshFilter, "Sand");
        if (GOB_sandBG is not null) GOB_sandBG.Transform.Position = new Vector3(0, -Kolebanie_Y, 0);
    }

    /// <summary>The first frame: the full build and its upload.</summary>
    public void Start()
    {
        grid.Build();
        UploadMesh();
    }

    /// <summary>The half side of the wave area, in units.</summary>
    private float HalfSide => COUNT_WIDTH_WAVE / 2 * SIZE_WAVE;

    private void UploadMesh() => grid.Upload(_mesh, newVertices, newUV, newTriangles);

    /// <inheritdoc/>
    public void NewCenter(float x, float z)
    {
        var cx = (int)(MathF.Round(x / SIZE_WAVE) * SIZE_WAVE);
        var cz = (int)(MathF.Round(z / SIZE_WAVE) * SIZE_WAVE);
        if (cx == CenterWAVE_X && cz == CenterWAVE_Z) return;
        CenterWAVE_X = cx;
        CenterWAVE_Z = cz;
        // Before the first build there is nothing to rebuild: the build will start from the new centre.
        if (isVerticesSAME is null) return;
        grid.Rebuild();
        UploadMesh();
    }

    /// <inheritdoc/>
    public bool IS_CenterSand(Vector3 pos) => SurfaceGrid.Inside(pos, endWave_x1, endWave_x2, endWave_z1, endWave_z2);

    /// <inheritdoc/>
    public Vector3 Get_PosWave(Vector3 pos) => grid.PosWave(pos);

    /// <inheritdoc/>
    public Vector3 Get_Normal(Vector3 pos) => grid.Normal(pos);

    List<Vector3> ISurfaceOwner.Vertices => newVertices;
    List<Vector2> ISurfaceOwner.UV => newUV;
    List<Vector2Int> ISurfaceOwner.Keys => posVertices;
    List<int> ISurfaceOwner.Triangles => newTriangles;
    bool[] ISurfaceOwner.Marks { get => isVerticesSAME; set => isVerticesSAME = value; }
    float ISurfaceOwner.UVScale => WIDTH_POl_SEA;
    string ISurfaceOwner.Name => nameof(SandManager);

    void ISurfaceOwner.SetBounds() =>
        (endWave_x1, endWave_x2, endWave_z1, endWave_z2) = SurfaceGrid.Bounds(CenterWAVE_X, CenterWAVE_Z, HalfSide);

    /// <summary>The flat quads around the wave area, then the dune grid.</summary>
    void ISurfaceOwner.Walk(SurfaceGrid.Pass pass)
    {
        grid.FlatQuads(WIDTH_POl_SEA, endWave_x1, endWave_x2, endWave_z1, endWave_z2, pass);
        var s = SIZE_WAVE;
        var h = HalfSide;
        for (var x = CenterWAVE_X - h; x < CenterWAVE_X + h; x += s)
            for (var z = CenterWAVE_Z - h; z < CenterWAVE_Z + h; z += s)
                grid.Quad(x, x + s, z, z + s, true, pass);
    }

    /// <summary>Flat points lie at -<see cref="Kolebanie_Y"/>, dune points anywhere within the amplitude.</summary>
    Vector3 ISurfaceOwner.NewPoint(float x, float z, bool isWave) =>
        new(x, isWave ? Rand.Float(-Kolebanie_Y, Kolebanie_Y) : -Kolebanie_Y, z);

    void ISurfaceOwner.PointPlaced(int index, bool recycled) { }

    /// <summary>
    /// The triangle of the cell under <paramref name="pos"/>: A the cell's low corner, B the opposite one, C the third
    /// corner on p's side of the diagonal; false outside the wave area or when a corner is not a vertex.
    /// </summary>
    bool ISurfaceOwner.Corners(Vector3 pos, out Vector2 a, out Vector2 b, out Vector2 c, out int iA, out int iB, out int iC)
    {
        a = b = c = default;
        iA = iB = iC = -1;
        if (!IS_CenterSand(pos)) return false;
        var s = SIZE_WAVE;
        var p = new Vector2(pos.X, pos.Z);
        a = new Vector2(MathF.Floor(pos.X / s) * s, MathF.Floor(pos.Z / s) * s);
        b = a + new Vector2(s, s);
        var up = new Vector2(a.X, a.Y + s);
        var side = new Vector2(a.X + s, a.Y);
        c = SurfaceGrid.Manhattan(p, up) < SurfaceGrid.Manhattan(p, side) ? up : side;
        return grid.Find(a, b, c, out iA, out iB, out iC);
    }
}
