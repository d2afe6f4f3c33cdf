using System.Numerics;
using Bramble;
using Loam.Rendering;
using Loam.Splines;
using Xunit.Abstractions;

namespace Graft.Tests.scenes;

/// <summary>
/// Every level's road, as its own sun and ambient light it, keeps apart from its shoulders and from the ground on
/// either side, and stays short of white, so that its markings and the finish area read instead of washing out.
/// </summary>
public sealed class SettingContrastTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels() => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRoadStandsApartFromItsShouldersAndTheGround(int level)
    {
        Rand.Seed(3);
        using var g = new ShippedGame(beforeBoot: d => d.SetDataMain(DataMainPeremen.nLevel, level, false));
        Assert.True(g.RunUntilLevelShows());
        var atmosphere = g.Get<SceneAtmosphere>();
        var sun = g.Get<DirectionalLight>();
        // An upward face: the ambient, and the sun by how high it stands.
        var light = atmosphere.AmbientColor.Rgb() + sun.Color.Rgb() * (sun.Intensity * MathF.Max(0f, -sun.Direction.Y));
        var track = g.Get<TrackMesh>("Track");
        var road = Lit(track.RoadColor, light);
        var rail = Lit(track.RailColor, light);
        output.WriteLine($"level {level}: road {road} (light {light}), rails {rail}");

        Assert.True(MathF.Min(road.X, MathF.Min(road.Y, road.Z)) < 0.9f, $"the lit road {road} is all but white");
        Assert.True(Vector3.Distance(road, rail) > 0.25f, $"the shoulders {rail} are too like the road {road}");
        var ground = g.Level.Find("Ground");
        if (ground is null) return; // the meadow's plain field is the model's own green
        foreach (var r in ground.GetComponentsInChildren<MeshRenderer>())
            foreach (var m in r.SharedMaterials)
            {
                var lit = Lit(m.Color, light);
                Assert.True(MathF.Abs(Luminance(lit) - Luminance(road)) > 0.1f || Vector3.Distance(lit, road) > 0.3f,
                    $"{r.SceneObject.Path} ({m.Name}, lit {lit}) is too like the road {road}");
            }
    }

    private static Vector3 Lit(Color c, Vector3 light) => Vector3.Min(Vector3.One, c.Rgb() * light);

    private static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}

internal static class ColorRgb
{
    public static Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);
}
