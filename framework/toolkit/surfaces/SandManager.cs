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
public class SandManager : AbstractService<ISandManager>, ISandManager, IStart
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
    public int COUNT_WIDTH_WAVE = 10;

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

    private readonly SurfaceGrid grid = new();

    private enum Pass { Build, Mark, Rebuild }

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
        FullBuild();
        UploadMesh();
    }

    /// <summary>The half side of the wave area, in units.</summary>
    private float HalfSide => COUNT_WIDTH_WAVE / 2 * SIZE_WAVE;

    private void SetBounds()
    {
        var h = HalfSide;
        endWave_x1 = CenterWAVE_X - h;
        endWave_x2 = CenterWAVE_X + h;
        endWave_z1 = CenterWAVE_Z - h;
        endWave_z2 = CenterWAVE_Z + h;
    }

    private void FullBuild()
    {
        newVertices.Clear();
        newUV.Clear();
        posVertices.Clear();
        newTriangles.Clear();
        SetBounds();
        Walk(Pass.Build);
        isVerticesSAME = new bool[newVertices.Count];
        grid.TrianglesChanged = true;
    }

    /// <summary>The flat quads around the wave area, then the dune grid, in the order every pass walks them.</summary>
    private void Walk(Pass pass)
    {
        var w = WIDTH_POl_SEA;
        float x1 = endWave_x1, x2 = endWave_x2, z1 = endWave_z1, z2 = endWave_z2;
        Quad(-w, w, -w, z1, false, pass);
        Quad(-w, x1, z1, z2, false, pass);
        Quad(x2, w, z1, z2, false, pass);
        Quad(-w, w, z2, w, false, pass);
        var s = SIZE_WAVE;
        var h = HalfSide;
        for (var x = CenterWAVE_X - h; x < CenterWAVE_X + h; x += s)
            for (var z = CenterWAVE_Z - h; z < CenterWAVE_Z + h; z += s)
                Quad(x, x + s, z, z + s, true, pass);
    }

    private void Quad(float x1, float x2, float z1, float z2, bool isRandom, Pass pass)
    {
        var a = Point(x1, z1, isRandom, pass);
        var b = Point(x1, z2, isRandom, pass);
        var c = Point(x2, z2, isRandom, pass);
        var d = Point(x2, z1, isRandom, pass);
        if (pass == Pass.Mark) return;
        newTriangles.Add(a);
        newTriangles.Add(b);
        newTriangles.Add(c);
        newTriangles.Add(a);
        newTriangles.Add(c);
        newTriangles.Add(d);
    }

    private int Point(float x, float z, bool isRandom, Pass pass)
    {
        var key = Vector2Int.Truncate(x, z);
        var index = SurfaceGrid.IndexOf(posVertices, key);
        switch (pass)
        {
            case Pass.Mark:
                if (index >= 0) isVerticesSAME[index] = true;
                return index;
            case Pass.Build:
                if (index >= 0) return index;
                newVertices.Add(new Vector3(x, Height(isRandom), z));
                posVertices.Add(key);
                newUV.Add(new Vector2(x / WIDTH_POl_SEA, z / WIDTH_POl_SEA));
                return newVertices.Count - 1;
            default:
                if (index >= 0) return index;
                var slot = SurfaceGrid.TakeFreeSlot(isVerticesSAME, nameof(SandManager));
                newVertices[slot] = new Vector3(x, Height(isRandom), z);
                posVertices[slot] = key;
                newUV[slot] = new Vector2(x / WIDTH_POl_SEA, z / WIDTH_POl_SEA);
                return slot;
        }
    }

    private float Height(bool isRandom) => isRandom ? Rand.Float(-Kolebanie_Y, Kolebanie_Y) : -Kolebanie_Y;

    private void Rebuild()
    {
        Array.Clear(isVerticesSAME);
        SetBounds();
        Walk(Pass.Mark);
        newTriangles.Clear();
        Walk(Pass.Rebuild);
        grid.TrianglesChanged = true;
    }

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
        Rebuild();
        UploadMesh();
    }

    /// <inheritdoc/>
    public bool IS_CenterSand(Vector3 pos) =>
        pos.X > endWave_x1 && pos.X < endWave_x2 && pos.Z > endWave_z1 && pos.Z < endWave_z2;

    /// <inheritdoc/>
    public Vector3 Get_PosWave(Vector3 pos)
    {
        if (!Corners(pos, out var a, out var b, out var c, out var iA, out var iB, out var iC)) return new Vector3(pos.X, 0, pos.Z);
        var y = SurfaceGrid.Height(new Vector2(pos.X, pos.Z), a, newVertices[iA].Y, b, newVertices[iB].Y, c, newVertices[iC].Y);
        return new Vector3(pos.X, y, pos.Z);
    }

    /// <inheritdoc/>
    public Vector3 Get_Normal(Vector3 pos)
    {
        if (!Corners(pos, out var a, out _, out var c, out var iA, out var iB, out var iC)) return Vector3.UnitY;
        Vector3 vA = newVertices[iA], vB = newVertices[iB], vC = newVertices[iC];
        var isUpper = c.X == a.X;
        return SurfaceGrid.NormalOrUp(isUpper ? Vector3.Cross(vC - vA, vB - vA) : Vector3.Cross(vB - vA, vC - vA));
    }

    /// <summary>
    /// The triangle of the cell under <paramref name="pos"/>: A the cell's low corner, B the opposite one, C the third
    /// corner on p's side of the diagonal; false outside the wave area or when a corner is not a vertex.
    /// </summary>
    private bool Corners(Vector3 pos, out Vector2 a, out Vector2 b, out Vector2 c, out int iA, out int iB, out int iC)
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
        c = Manhattan(p, up) < Manhattan(p, side) ? up : side;
        return Find(a, b, c, out iA, out iB, out iC);
    }

    private bool Find(Vector2 a, Vector2 b, Vector2 c, out int iA, out int iB, out int iC)
    {
        iA = SurfaceGrid.IndexOf(posVertices, Vector2Int.Truncate(a.X, a.Y));
        iB = iA < 0 ? -1 : SurfaceGrid.IndexOf(posVertices, Vector2Int.Truncate(b.X, b.Y));
        iC = iB < 0 ? -1 : SurfaceGrid.IndexOf(posVertices, Vector2Int.Truncate(c.X, c.Y));
        return iC >= 0;
    }

    private static float Manhattan(Vector2 p, Vector2 q) => MathF.Abs(p.X - q.X) + MathF.Abs(p.Y - q.Y);
}
