using Graft.Launch;
using Loam.Splines;
using Xunit.Abstractions;

namespace Graft.Tests.scenes;

/// <summary>
/// How the levels are laid out against luck: a saw gate draws which opening shows the good tree, so a careless
/// player who keeps to the middle passes the good opening of every gate on some seeds. Each level must be lost by
/// that player even then, so that no seed hands a careless ride a win.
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
}
