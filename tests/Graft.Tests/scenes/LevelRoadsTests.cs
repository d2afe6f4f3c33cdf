using System.Numerics;
using Bramble;
using Graft.Launch;
using Loam.Rendering;
using Loam.Splines;
using Loam.UI;
using Xunit.Abstractions;

namespace Graft.Tests.scenes;

/// <summary>
/// The shipped level scenes 2 to 5 laid out as the level table asks, and every level scene played headless from
/// launch by a careful bot that wins and a careless one that loses.
/// </summary>
public sealed class LevelRoadsTests(ITestOutputHelper output)
{
    /// <summary>What the level table asks of one scene.</summary>
    public sealed record Road(
        int Level, float Length, int Bends, int Drops, int Saws, int Horizontal, int Vertical,
        Gener_ball.Type_Gener_ball[] Fields, int Toppers, int Toxic, string Good, string Bad);

    private static readonly Dictionary<int, Road> Roads = new Road[]
    {
        new(2, 95, 1, 18, 2, 1, 0, [], 0, 0, "heart", "column"),
        new(3, 105, 2, 20, 2, 1, 1, [Gener_ball.Type_Gener_ball.cell2], 0, 1, "cloud", "umbrella"),
        new(4, 115, 2, 20, 2, 2, 1, [Gener_ball.Type_Gener_ball.cell3], 3, 2, "pine", "round"),
        new(5, 125, 3, 22, 2, 2, 2, [Gener_ball.Type_Gener_ball.cell2, Gener_ball.Type_Gener_ball.cell3], 3, 3, "column", "lopsided"),
    }.ToDictionary(r => r.Level);

    public static TheoryData<int> Levels => new(2, 3, 4, 5);

    public static TheoryData<int, int> Rides => new()
    {
        { 1, 11 }, { 2, 21 }, { 2, 22 }, { 3, 31 }, { 3, 32 }, { 4, 41 }, { 4, 42 }, { 5, 51 }, { 5, 52 },
    };

    private static ShippedGame Open(int level, int? seed = null)
    {
        var g = new ShippedGame(seed: seed, level: level);
        Assert.True(g.RunUntilLevelShows(), $"level {level} opened");
        Assert.Equal(level, g.Level.BuildIndex);
        Assert.Equal($"level{level}", g.Level.Name);
        return g;
    }

    // Distance along the road and offset across it of a world point.
    private static (float S, float X) OnRoad(SplinePath path, Vector3 world)
    {
        var s = path.GetNearestDistance(world);
        var sample = path.Sample(s);
        return (s, Vector3.Dot(world - sample.Position, sample.Right));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRoadCarriesWhatTheLevelTableAsks(int level)
    {
        var road = Roads[level];
        using var g = Open(level);
        var path = g.Get<SplinePath>("Track");
        var start = g.Get<SplineFollower>().Distance;
        var finish = OnRoad(path, g.Level.Find("Finish Line")!.Transform.Position);
        Assert.InRange(finish.S - start, road.Length - 5f, road.Length + 5f);
        Assert.InRange(finish.X, -0.01f, 0.01f);
        Assert.True(path.Length - finish.S > 10f, "the road goes on past the finish");

        // Bends: stretches where the heading keeps turning one way; the road always runs forward, so world z orders
        // the gates.
        static float Heading(Vector3 t) => MathF.Atan2(t.X, t.Z) * 180f / MathF.PI;
        var bends = 0;
        var last = 0;
        for (var s = 3f; s < path.Length - 3f; s += 1f)
        {
            Assert.True(path.GetTangent(s).Z > 0.5f, $"the road heads forward at {s:0}");
            var turn = Heading(path.GetTangent(s + 3f)) - Heading(path.GetTangent(s - 3f));
            var way = turn > 3f ? 1 : turn < -3f ? -1 : 0;
            if (way != 0 && way != last) bends++;
            if (way != 0) last = way;
        }
        Assert.Equal(road.Bends, bends);

        var drops = g.Level.FindAll<Sub_waterDrop>().Select(d => OnRoad(path, d.Transform.Position)).ToList();
        var saws = g.Level.FindAll<Sub_gate>().Select(d => OnRoad(path, d.Transform.Position)).OrderBy(p => p.S).ToList();
        Assert.Equal(road.Drops, drops.Count);
        Assert.Equal(road.Saws, saws.Count);
        Assert.Equal(road.Horizontal, g.Level.FindAll<Sub_colorHoriz>().Count);
        Assert.Equal(road.Vertical, g.Level.FindAll<Sub_colorVert>().Count);
        Assert.Equal(road.Fields, g.Level.FindAll<Gener_ball>().OrderBy(f => OnRoad(path, f.Transform.Position).S).Select(f => f.type_Gener_Ball));
        Assert.Equal(road.Toppers, g.Level.FindAll<Sub_top>().Count);
        Assert.Equal(road.Toxic, g.Level.FindAll<Sub_toxic>().Count);
        Assert.True(drops.Count(d => d.S < saws[0].S) >= 10, "enough drops before the first saw for a tall half");
        // Drops come in lines that make the player steer: riding down the middle takes well under half of them.
        Assert.True(drops.Count(d => MathF.Abs(d.X) < 0.6f) * 2 < drops.Count, "too many drops on the middle line");

        // Every element sits across the road inside the corridor, between the start and the finish, turned with the road.
        foreach (var sub in g.Level.FindAll<AbstractSub>().Where(s => s is not Sub_ball))
        {
            var (s, x) = OnRoad(path, sub.Transform.Position);
            Assert.InRange(x, -0.81f, 0.81f);
            Assert.InRange(s, start + 4f, finish.S - 3f);
            var heading = path.GetTangent(s);
            Assert.True(Vector3.Dot(sub.Transform.Forward, heading) > 0.999f, $"{sub.SceneObject.Name} faces along the road");
        }

        // The catalogue's fixed trees: the sapling, then the good and the bad one.
        var catalogue = g.Get<LevelManager>();
        Assert.Equal((1, 2), (catalogue.index_good, catalogue.index_bad));
        Assert.Same(g.Engine.Assets.Load<Table_TargetTree>($"data/trees/{road.Good}.yaml"), catalogue.targetTreeS[1]);
        Assert.Same(g.Engine.Assets.Load<Table_TargetTree>($"data/trees/{road.Bad}.yaml"), catalogue.targetTreeS[2]);
        Assert.Equal((int)MathF.Ceiling(0.95f * road.Drops), catalogue.countBonusWater);

        // Scenery keeps out of the road and its rails, and stays low beside it.
        var track = g.Get<TrackMesh>("Track");
        var clear = track.Width / 2f + track.RailWidth;
        foreach (var r in g.Level.Find("Scenery")!.GetComponentsInChildren<MeshRenderer>())
        {
            // Measured on the mesh itself: the bounds of a long fence turned along a bend would reach further in.
            var mesh = r.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
            var toWorld = r.Transform.LocalToWorldMatrix;
            var side = float.MaxValue;
            var top = float.MinValue;
            foreach (var v in mesh.Vertices)
            {
                var w = Vector3.Transform(v, toWorld);
                var near = path.GetPosition(path.GetNearestDistance(w));
                side = MathF.Min(side, Vector2.Distance(new(w.X, w.Z), new(near.X, near.Z)));
                top = MathF.Max(top, w.Y);
            }
            Assert.True(side > clear, $"{r.SceneObject.Path} reaches into the road ({side:0.00} from its middle)");
            Assert.True(top < 1f + side * 0.6f, $"{r.SceneObject.Path} stands {top:0.00} high only {side:0.00} from the road");
        }
    }

    [Theory]
    [MemberData(nameof(Rides))]
    public void ACarefulPlayerGrowsTheTargetTreeAndWins(int level, int seed)
    {
        using var g = Open(level, seed);
        var saws = g.Level.FindAll<Sub_gate>().Count;
        var fields = g.Level.FindAll<Gener_ball>().Count;
        var toppers = g.Level.FindAll<Sub_top>().Count;
        Assert.True(g.Ride(Autoplay.CarefulPlayer, 90f), "the ride reached a verdict");
        var outcome = g.Outcome;
        output.WriteLine(outcome.ToString());
        Assert.True(outcome.Won, outcome.ToString());
        Assert.True(outcome.Drops >= outcome.DropsCounted, outcome.ToString());
        Assert.Equal(Math.Min(saws, 2), outcome.GoodHalves);
        Assert.Equal(0, outcome.WrongCells);
        Assert.Equal(0, outcome.WrongBalls);
        Assert.Equal(fields > 0, outcome.Balls > 0);
        Assert.Equal(toppers > 0 ? 1 : 0, outcome.Toppers);
        Assert.Equal(0, outcome.WrongToppers);
        Assert.Equal(0, outcome.Toxic);
        Assert.Equal(saws >= 2 ? 1f : 0.55f, outcome.Score, 3); // one saw gate replaces only one half
        Assert.Equal(level + 1, g.Data.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(1f, g.Get<CanvasGroup>("WinScreen").Alpha);
    }

    [Theory]
    [MemberData(nameof(Rides))]
    public void ACarelessPlayerRidingDownTheMiddleLoses(int level, int seed)
    {
        using var g = Open(level, seed);
        var toxic = g.Level.FindAll<Sub_toxic>().Count;
        Assert.True(g.Ride(Autoplay.CarelessPlayer, 90f), "the ride reached a verdict");
        var outcome = g.Outcome;
        output.WriteLine(outcome.ToString());
        Assert.True(outcome.Lost, outcome.ToString());
        Assert.Equal(toxic, outcome.Toxic); // into every patch
        Assert.True(outcome.Score < ResultManager.WinScore, outcome.ToString());
        Assert.Equal(level, g.Data.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(1f, g.Get<CanvasGroup>("LostScreen").Alpha);
    }
}
