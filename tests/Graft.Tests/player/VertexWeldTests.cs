using System.Numerics;

namespace Graft.Tests.player;

/// <summary>The cell-hash weld against the pairwise scan it replaces: same groups, same members, same order.</summary>
public class VertexWeldTests
{
    // Just under and just over the weld distance (1e-5), and a spread that lets near points chain along a line.
    private const float Near = 0.9e-5f;
    private const float Far = 1.02e-5f;

    private static List<Vector3> Make(string kind, int seed)
    {
        var rng = new Random(seed);
        var v = new List<Vector3>();
        float R(float scale) => (float)(rng.NextDouble() * 2 - 1) * scale;
        Vector3 Jitter(float scale) => new(R(scale), R(scale), R(scale));
        switch (kind)
        {
            case "random": // a model's spread: almost no two points meet
                for (var i = 0; i < 3000; i++) v.Add(Jitter(1f));
                break;
            case "duplicated": // flat-shaded: every corner held by several faces, in shuffled order
                for (var i = 0; i < 600; i++)
                {
                    var p = Jitter(1f);
                    for (var c = rng.Next(1, 7); c > 0; c--) v.Add(p);
                }
                Shuffle(v, rng);
                break;
            case "near the weld distance": // clusters whose members lie either side of the threshold
                for (var i = 0; i < 400; i++)
                {
                    var p = Jitter(0.5f);
                    for (var c = rng.Next(2, 8); c > 0; c--) v.Add(p + Vector3.Normalize(Jitter(1f) + new Vector3(1e-3f)) * (rng.Next(2) == 0 ? Near : Far) * (float)rng.NextDouble() * 1.3f);
                }
                Shuffle(v, rng);
                break;
            case "chains": // points 0.7e-5 apart along lines: each is in reach of its neighbours, not of the next but one
                for (var line = 0; line < 50; line++)
                {
                    var start = Jitter(2f);
                    var dir = Vector3.Normalize(Jitter(1f) + new Vector3(1e-3f));
                    for (var k = 0; k < 40; k++) v.Add(start + dir * (k * 0.7e-5f));
                }
                Shuffle(v, rng);
                break;
            case "on cell borders": // pairs a hair under the weld distance apart across the hash's cell edges
                for (var i = 0; i < 1000; i++)
                {
                    var edge = (float)(rng.Next(-2000, 2000) * 1e-4) + (rng.Next(4) == 0 ? 5000f : 0f);
                    var d = (0.93f + 0.07f * (float)rng.NextDouble()) * 1e-5f;
                    var axis = rng.Next(3);
                    var along = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                    var p = new Vector3(edge) + Jitter(1e-7f);
                    // Split anywhere: the first of the pair may lie almost the whole distance from the edge.
                    var u = (float)rng.NextDouble();
                    var pair = new[] { p - along * (d * u), p + along * (d * (1 - u)) };
                    if (rng.Next(2) == 0) (pair[0], pair[1]) = (pair[1], pair[0]);
                    v.AddRange(pair);
                }
                break;
            default: // odd values: infinities, NaN, huge and zero
                v.AddRange([Vector3.Zero, new(float.NaN), Vector3.Zero, new(float.PositiveInfinity), new(float.PositiveInfinity),
                    new(float.NegativeInfinity, 0, 0), new(3e30f), new(3e30f), new(-0f), new(float.NaN), new(1e-6f)]);
                break;
        }
        return v;
    }

    private static void Shuffle(List<Vector3> v, Random rng)
    {
        for (var i = v.Count - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (v[i], v[j]) = (v[j], v[i]);
        }
    }

    public static TheoryData<string, int> Sets()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in new[] { "random", "duplicated", "near the weld distance", "chains", "on cell borders" })
            for (var seed = 1; seed <= 4; seed++) data.Add(kind, seed);
        data.Add("odd values", 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void TheHashFindsTheGroupsOfThePairwiseScan(string kind, int seed)
    {
        var vertices = Make(kind, seed);
        var expected = VertexWeld.GroupsPairwise(vertices);
        var groups = VertexWeld.Groups(vertices);
        Assert.Equal(expected.Count, groups.Count);
        for (var g = 0; g < expected.Count; g++) Assert.Equal(expected[g], groups[g]);
        // The sets are built so that welding happens (or, for the random spread, may not).
        if (kind != "random") Assert.True(groups.Count < vertices.Count, $"nothing welded in {kind}");
    }
}
