using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bramble;
using Loam.Rendering;
using static Bramble.BreakObManager;

namespace Graft.Bench;

/// <summary>
/// The mesh-cutting and breaking toolkit on meshes of game size: a capped plane cut of a flat-shaded 1,104-triangle sphere
/// written back into a mesh (one split-manager half), building one fat piece from a 4 × 4 block of a
/// 64 × 64-cell ground grid (8,192 triangles), and rebuilding that grid's thin stand around the hole (the most
/// expensive single step of a point break).
/// </summary>
[MemoryDiagnoser]
public class CuttingBenchmarks
{
    private Mesh _sphere = null!;
    private Mesh _into = null!;
    private Mesh _grid = null!;
    private int[] _block = null!;
    private int[] _rest = null!;

    [GlobalSetup]
    public void Setup()
    {
        _sphere = Primitives.Sphere(1f, 24, 24);
        _into = new Mesh();
        const int cells = 64;
        var n = cells + 1;
        var v = new Vector3[n * n];
        var uv = new Vector2[n * n];
        var tris = new List<int>();
        for (var k = 0; k < n; k++)
        for (var i = 0; i < n; i++)
        {
            v[k * n + i] = new Vector3(i, 0, k);
            uv[k * n + i] = new Vector2(i, k) / cells;
        }
        for (var k = 0; k < cells; k++)
        for (var i = 0; i < cells; i++)
        {
            int a = k * n + i, b = a + 1, c = a + n, d = c + 1;
            tris.AddRange([a, c, d, a, d, b]);
        }
        _grid = new Mesh("ground") { Vertices = v, UV = uv, Triangles = [.. tris] };
        _block = Enumerable.Range(0, v.Length).Where(i => v[i].X is >= 30 and <= 33 && v[i].Z is >= 30 and <= 33).ToArray();
        var inBlock = _block.ToHashSet();
        _rest = Enumerable.Range(0, v.Length).Where(i => !inBlock.Contains(i)).ToArray();
    }

    [Benchmark]
    public int PlaneCutAndCap()
    {
        var info = Fun_Mesh.Write_SplitMeshInfo(_sphere);
        Fun_CatMesh.OneSide_newVertices(ref info, KordinataSplit.YYY, 0.1f, false);
        Fun_Mesh.Fill_hole(ref info, KordinataSplit.YYY);
        Fun_Mesh.Creat_mesh(ref info, ref _into);
        return _into.VertexCount;
    }

    [Benchmark]
    public int FatPieceFromABlock() => Build(_block, TypeBackWall.fat, true);

    [Benchmark]
    public int ThinStandAroundTheHole() => Build(_rest, TypeBackWall.thin, false);

    private int Build(int[] selected, TypeBackWall wall, bool centre)
    {
        var map = new Dictionary<int, int>(selected.Length);
        foreach (var i in selected) map.Add(i, map.Count);
        return PieceMeshBuilder.CreatMesh(_grid, map, Razrezaem.random_3_7, wall, centre, 0.2f).newVertices.Length;
    }
}
