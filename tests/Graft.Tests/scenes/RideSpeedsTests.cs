using System.Collections.Concurrent;
using Graft.Launch;
using Xunit.Abstractions;

namespace Graft.Tests.scenes;

/// <summary>
/// Every level stays won by the careful player and lost by the careless one at the slowest and the fastest ride the
/// speed factor allows, and at level numbers that cycle back to scenes 6 to 10. (The levels at the normal speed are
/// ridden in <see cref="LevelRoadsTests"/> and <see cref="RandomLevelsTests"/>.) The rides run side by side, each on an
/// engine of its own, and every one that goes wrong is listed.
/// </summary>
public sealed class RideSpeedsTests(ITestOutputHelper output)
{
    private static readonly int[] LevelNumbers = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 17, 23, 29, 35];

    [Fact]
    public void CarefulWinsAndCarelessLosesAtTheSlowestAndFastestRide()
    {
        var wrong = new ConcurrentBag<string>();
        var lines = new ConcurrentBag<string>();
        var rides = from speed in (float[])[GameManager.SpeedMin, GameManager.SpeedMax]
                    from careful in (bool[])[true, false]
                    from level in LevelNumbers
                    select (speed, careful, level);
        Parallel.ForEach(rides, ride =>
        {
            var (speed, careful, level) = ride;
            using var g = new ShippedGame(seed: 100 + level, level: level, speed: speed);
            if (!g.RunUntilLevelShows()) { wrong.Add($"level {level} did not show"); return; }
            if (!g.Ride(careful ? Autoplay.CarefulPlayer : Autoplay.CarelessPlayer, 150f)) { wrong.Add($"level {level}: no verdict"); return; }
            var outcome = g.Outcome;
            lines.Add($"{(careful ? "careful" : "careless")} level {level} ({g.Level.Name}) at {speed}: {outcome}");
            if (outcome.Won != careful) wrong.Add($"level {level} ({g.Level.Name}) at speed {speed}: {outcome}");
        });
        foreach (var line in lines.Order()) output.WriteLine(line);
        Assert.Empty(wrong);
    }
}
