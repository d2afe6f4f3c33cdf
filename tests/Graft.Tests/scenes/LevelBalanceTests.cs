using Graft.Launch;
using Loam.Splines;
using Xunit.Abstractions;

namespace Graft.Tests.scenes;

/// <summary>
/// How the levels are laid out against luck and for fairness: a saw gate draws which opening shows the good tree, so
/// a careless player who keeps to the middle passes the good opening of every gate on some seeds, and each level
/// must be lost by that player even then; and a layout that makes a level harder must leave every draw of its
/// target winnable by a careful player.
/// </summary>
public sealed class LevelBalanceTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels => new(1, 2, 3, 4, 5, 6, 7, 8, 9, 10);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ACarelessPlayerLosesEvenWhenEverySawGateShowsTheGoodTreeOnItsLine(int level)
    {
        using var g = new ShippedGame(seed: 300 + level, level: level);
        Assert.True(g.RunUntilLevelShows(), $"level {level} opened");
        var line = TrackLine.Careless(g.Level);
        var path = g.Get<SplinePath>("Track");
        var gates = g.Level.FindAll<Sub_gate>();
        Assert.NotEmpty(gates);
        foreach (var gate in gates)
            gate.isRightGateGood = line.At(TrackLine.OnTrack(path, gate.Transform.Position).d) > 0f;

        Assert.True(g.Ride(Autoplay.CarelessPlayer, 150f), "the ride reached a verdict");
        var outcome = g.Outcome;
        output.WriteLine(outcome.ToString());
        Assert.Equal(Math.Min(gates.Count, 2), outcome.GoodHalves); // the gates were on its line
        Assert.True(outcome.Lost, outcome.ToString());
    }

    /// <summary>
    /// Level 6 stands its two toppers one behind the other in the middle lane: whichever of them the target asks for,
    /// a careful player takes it and dodges the other, at the normal and the fastest ride.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(0, GameManager.SpeedMax)]
    [InlineData(1, GameManager.SpeedMax)]
    public void EitherOfLevelSixsToppersInARowIsTakenAloneByACarefulPlayer(int target, float speed)
    {
        using var g = new ShippedGame(seed: 60 + target, level: 6, speed: speed);
        Assert.True(g.RunUntilLevelShows(), "level 6 opened");
        var toppers = g.Level.FindAll<Sub_top>().OrderBy(t => t.Transform.Position.Z).ToList();
        Assert.Equal(2, toppers.Count);
        Assert.Equal(toppers[0].Transform.Position.X, toppers[1].Transform.Position.X); // one lane
        g.Get<LevelManager>().Target_nListAllTop = toppers[target].nListAllTop;

        Assert.True(g.Ride(Autoplay.CarefulPlayer, 150f), "the ride reached a verdict");
        var outcome = g.Outcome;
        output.WriteLine(outcome.ToString());
        Assert.Equal((1, 0), (outcome.Toppers, outcome.WrongToppers));
        Assert.True(outcome.Won, outcome.ToString());
    }
}
