using System.Numerics;
using Bramble;
using Graft.Launch;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Splines;
using Xunit.Abstractions;

namespace Graft.Tests.scenes;

/// <summary>The level scenes that vary by random draws (6 to 10), played headless from launch by the bots.</summary>
public sealed class RandomLevelsTests(ITestOutputHelper output)
{
    /// <summary>Every random scene with two seeds, so that no draw of trees, gates, lanes or toppers makes it unwinnable.</summary>
    public static TheoryData<int, int> Rides()
    {
        var rows = new TheoryData<int, int>();
        foreach (var scene in Scenes)
            foreach (var seed in (int[])[11, 2027])
                rows.Add(scene, seed);
        return rows;
    }

    private static readonly int[] Scenes = [6, 7, 8, 9, 10];

    /// <summary>Opens level <paramref name="level"/> (its own scene) on a fresh save with the generator seeded.</summary>
    internal static ShippedGame Open(int level, int seed, float speed = 1f)
    {
        var g = new ShippedGame(seed: seed, level: level, speed: speed);
        Assert.True(g.RunUntilLevelShows());
        Assert.Equal($"level{SceneBegin_C.SceneOfLevel(level)}", g.Level.Name);
        return g;
    }

    [Theory]
    [MemberData(nameof(Rides))]
    public void ACarefulPlayerWins(int scene, int seed)
    {
        using var g = Open(scene, seed);
        Assert.True(g.Ride(Autoplay.CarefulPlayer, 90f), "the ride reached a verdict");
        var outcome = g.Outcome;
        output.WriteLine(outcome.ToString());
        Assert.True(outcome.Won, outcome.ToString());
        Assert.Equal(0, outcome.Toxic);
        Assert.Equal(0, outcome.WrongToppers);
        Assert.Equal(0, outcome.WrongCells);
        Assert.Equal(2, outcome.GoodHalves);
        Assert.True(outcome.Balls > 0 && outcome.WrongBalls == 0, outcome.ToString());
    }

    /// <summary>
    /// Far into the game the scenes come round again with the ride sped up by every win: at the fastest ride, and
    /// at level numbers that cycle back to them, they stay winnable.
    /// </summary>
    [Theory]
    [InlineData(11, 6)]
    [InlineData(17, 7)]
    [InlineData(23, 8)]
    [InlineData(29, 9)]
    [InlineData(35, 10)]
    public void ACarefulPlayerWinsAtTheFastestRide(int level, int scene)
    {
        using var g = Open(level, level, GameManager.SpeedMax);
        Assert.Equal($"level{scene}", g.Level.Name);
        Assert.True(g.Ride(Autoplay.CarefulPlayer, 90f), "the ride reached a verdict");
        var outcome = g.Outcome;
        output.WriteLine(outcome.ToString());
        Assert.True(outcome.Won, outcome.ToString());
        Assert.Equal(0, outcome.Toxic);
    }

    [Theory]
    [MemberData(nameof(Rides))]
    public void ACarelessPlayerLoses(int scene, int seed)
    {
        using var g = Open(scene, seed);
        Assert.True(g.Ride(Autoplay.CarelessPlayer, 90f), "the ride reached a verdict");
        var outcome = g.Outcome;
        output.WriteLine(outcome.ToString());
        Assert.True(outcome.Lost, outcome.ToString());
        Assert.True(outcome.Toxic >= g.Level.FindAll<Sub_toxic>(includeInactive: true).Count, outcome.ToString());
    }

    /// <summary>The road of each scene: length, drops, saw gates, colour gates, ball fields, toppers and toxic patches.</summary>
    [Theory]
    [InlineData(6, 110, 20, 2, 2, 1, 2, 2)]
    [InlineData(7, 120, 22, 2, 3, 1, 3, 3)]
    [InlineData(8, 125, 22, 2, 3, 2, 3, 3)]
    [InlineData(9, 130, 24, 2, 4, 2, 4, 4)]
    [InlineData(10, 140, 24, 2, 4, 2, 4, 4)]
    public void TheRoadCarriesTheLevelsElements(int scene, float length, int drops, int saws, int colours, int fields, int toppers, int toxic)
    {
        using var g = Open(scene, 5);
        var start = g.Player.Transform.Position.Z;
        var finish = g.Level.Find("Finish Line")!.Transform.Position.Z;
        Assert.InRange(finish - start, length - 5f, length + 5f);
        Assert.True(g.Get<SplinePath>("Track").Length - g.Get<SplineFollower>().Distance > finish - start + 5f, "the road goes on past the finish");

        var dropList = g.Level.FindAll<Sub_waterDrop>();
        Assert.Equal(drops, dropList.Count);
        var gates = g.Level.FindAll<Sub_gate>();
        Assert.Equal(saws, gates.Count);
        Assert.Equal(colours, g.Level.FindAll<Sub_color>().Count);
        Assert.Equal(fields, g.Level.FindAll<Gener_ball>().Count);
        Assert.Equal(toppers, g.Level.FindAll<Sub_top>().Count);
        Assert.Equal(toxic, g.Level.FindAll<Sub_toxic>().Count);

        var firstGate = gates.Min(s => s.Transform.Position.Z);
        Assert.True(dropList.Count(d => d.Transform.Position.Z < firstGate) >= 8, "enough drops before the first saw for a tall half");
        Assert.All(dropList, d =>
        {
            var p = d.Transform.Position;
            Assert.InRange(p.X, -0.95f, 0.95f);
            Assert.InRange(p.Z, start + 5f, finish - 3f);
        });
        // A straight ride down the middle reaches only a few drops.
        Assert.True(dropList.Count(d => MathF.Abs(d.Transform.Position.X) < 0.6f) <= drops / 3, "too many drops on the centre line");

        // The trees are drawn: never the sapling, never the same twice.
        var level = g.Get<LevelManager>();
        Assert.NotEqual(0, level.index_good);
        Assert.NotEqual(0, level.index_bad);
        Assert.NotEqual(level.index_good, level.index_bad);
        Assert.InRange(level.Target_nListAllTop, 0, toppers - 1);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void SceneryKeepsOutOfTheRoadAndLooksNewOnAReplay(int scene)
    {
        var looks = new List<string>();
        var grounds = new HashSet<string>();
        for (var seed = 1; seed <= 4; seed++)
        {
            using var g = Open(scene, seed);
            var track = g.Get<TrackMesh>("Track");
            var clear = track.Width / 2f + track.RailWidth;
            var shown = new List<string>();
            foreach (var r in g.Level.Find("Scenery")!.GetComponentsInChildren<MeshRenderer>())
            {
                Assert.True(r.TryGetWorldBounds(out var b));
                Assert.True(b.Min.X > clear || b.Max.X < -clear, $"{r.SceneObject.Path} reaches into the road ({b.Min.X:0.00} to {b.Max.X:0.00})");
                var side = MathF.Min(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X));
                Assert.True(b.Max.Y < 1f + side * 0.6f, $"{r.SceneObject.Path} stands {b.Max.Y:0.00} high only {side:0.00} from the road");
                shown.Add(r.SceneObject.Path + ":" + string.Join(",", r.SharedMaterials.Select(m => m.Name)));
            }
            looks.Add(string.Join("\n", shown));

            // One spot shows one prop (or none); props that pick their own colour do not all pick the same one.
            Assert.All(g.Level.FindAll<GOBRandom>(), spot => Assert.InRange(spot.GOBs.Count(o => o.ActiveSelf), 0, 1));
            var own = g.Level.Find("Scenery")!.GetComponentsInChildren<ColorRandom>()
                .Select(c => c.GetComponentInChildren<MeshRenderer>()!.SharedMaterials[c.nMaterial].Name).Distinct().Count();
            Assert.True(own > 1, $"every prop of its own colour took the same one in scene {scene} with seed {seed}");

            // The ground of the colour group takes one material for the whole level.
            var ground = g.Level.Find("Ground")!.GetComponentsInChildren<AddColor>()
                .Select(c => c.GetComponent<MeshRenderer>()!.SharedMaterials[0].Name).Distinct().ToList();
            grounds.Add(Assert.Single(ground));
        }
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Assert.True(grounds.Count > 1, "the ground looked the same in every play");
    }
}
