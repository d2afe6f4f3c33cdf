using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Graft.Bench;

/// <summary>
/// A flat-shaded model's vertices (every corner held by four faces, in shuffled order) welded into groups: the
/// cell hash the tree uses, at 2k, 20k and 200k vertices, for the curve (linear: ten times the vertices, about
/// ten times the time).
/// </summary>
[MemoryDiagnoser]
public class WeldCurveBenchmark
{
    private List<Vector3> _vertices = null!;

    [Params(2_000, 20_000, 200_000)]
    public int Vertices;

    [GlobalSetup]
    public void Setup() => _vertices = WeldInput.FlatShaded(Vertices);

    [Benchmark(Description = "weld by cell hash")]
    public int Hash() => VertexWeld.Groups(_vertices).Count;
}

/// <summary>
/// The cell hash against the pairwise scan that defines the groups, on the same vertices; the ratio is the figure.
/// The scan is quadratic, so it runs at 2k and 20k only (200k would take minutes per call).
/// </summary>
[MemoryDiagnoser]
public class WeldVsPairwiseBenchmark
{
    private List<Vector3> _vertices = null!;

    [Params(2_000, 20_000)]
    public int Vertices;

    [GlobalSetup]
    public void Setup() => _vertices = WeldInput.FlatShaded(Vertices);

    [Benchmark(Baseline = true, Description = "weld by pairwise scan")]
    public int Pairwise() => VertexWeld.GroupsPairwise(_vertices).Count;

    [Benchmark(Description = "weld by cell hash")]
    public int Hash() => VertexWeld.Groups(_vertices).Count;
}

internal static class WeldInput
{
    public static List<Vector3> FlatShaded(int count)
    {
        var rng = new Random(7);
        var v = new List<Vector3>(count);
        while (v.Count < count)
        {
            var p = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle(), rng.NextSingle() - 0.5f);
            for (var c = 0; c < 4 && v.Count < count; c++) v.Add(p);
        }
        for (var i = v.Count - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (v[i], v[j]) = (v[j], v[i]);
        }
        return v;
    }
}
