using System.Numerics;
using Bramble;
using Graft.Launch;
using Xunit.Abstractions;

namespace Graft.Tests.scenes;

/// <summary>
/// The view clearance skips settled parts whose kept boxes lie far from the sight lines. Whole seeded rides, with the
/// skipping and with every part looked at every frame, must fade every part the same way on every frame; on the way the
/// last gate of the level jumps from far ahead onto the line to the rider and back, as nothing on a ride does.
/// </summary>
public sealed class ViewClearanceKeptBoxTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(3, 1280, 720, 105)]
    [InlineData(7, 540, 1260, 11)]
    [InlineData(10, 540, 960, 11)]
    [InlineData(10, 2520, 1080, 11)]
    public void SkippingFarSettledPartsFadesEveryPartAsLookingAtAllOfThem(int level, int width, int height, int seed)
    {
        var everyPart = Ride(level, width, height, seed, lookAtEveryPart: true);
        var skipping = Ride(level, width, height, seed, lookAtEveryPart: false);
        Assert.Equal(everyPart.Count, skipping.Count);
        var faded = 0;
        for (var f = 0; f < everyPart.Count; f++)
        {
            for (var i = 0; i < everyPart[f].Length; i++)
                if (everyPart[f][i] != skipping[f][i])
                    Assert.Fail($"frame {f + 1}, part {i}: opacity {skipping[f][i]} with kept boxes, {everyPart[f][i]} looking at every part");
            if (everyPart[f].Any(a => a < 1f)) faded++;
        }
        Assert.Contains(everyPart[110], a => a == 0f);
        output.WriteLine($"level {level} at {width}x{height}: {everyPart.Count} frames, {faded} with a part faded");
        // The rides must fade something, or they would not tell the two ways apart.
        Assert.True(faded > 0, "no part faded on the ride");
    }

    private static List<float[]> Ride(int level, int width, int height, int seed, bool lookAtEveryPart)
    {
        Rand.Seed(seed);
        using var g = new ShippedGame(beforeBoot: d => d.SetDataMain(DataMainPeremen.nLevel, level, false));
        g.Engine.Screen.Width = width;
        g.Engine.Screen.Height = height;
        Assert.True(g.RunUntilLevelShows(), $"level {level} opened");
        var clearance = g.Get<ViewClearance>();
        clearance.LookAtEveryPart = lookAtEveryPart;
        var frames = new List<float[]>();
        var last = g.Level.FindAll<Sub_gate>(true).MaxBy(s => s.Transform.Position.Z)!.Transform;
        var home = last.Position;
        var camera = g.Engine.Graphics.MainCamera!.Transform;
        Assert.True(g.Ride(Autoplay.CarefulPlayer, 90f, () =>
        {
            if (frames.Count == 100) last.Position = Vector3.Lerp(camera.Position, g.Player.pl_Mesh.Transform.Position, 0.5f);
            if (frames.Count == 140) last.Position = home;
            var opacities = new float[clearance.PartCount];
            for (var i = 0; i < opacities.Length; i++) opacities[i] = clearance.OpacityOfPart(i);
            frames.Add(opacities);
        }), "the ride reached a verdict");
        return frames;
    }
}
