using System.Numerics;
using Bramble;
using Loam.Rendering;

namespace Graft.Gallery.Tests.demos;

public class SurfaceDemoTests
{
    [Theory]
    [InlineData("sand")]
    [InlineData("sea")]
    public void TheWaveAreaFollowsTheDraggedObjectWhichRidesAtTheSurfaceAndLeansWithItsNormal(string demo)
    {
        var g = new GalleryFixture(demo);
        var d = g.Find<SurfaceDemo>();
        (int x, int z) Centre() => d.sandManager is SandManager s ? (s.CenterWAVE_X, s.CenterWAVE_Z) : (((SeaManager)d.seaManager!).CenterWAVE_X, ((SeaManager)d.seaManager!).CenterWAVE_Z);
        var centres = new HashSet<(int, int)> { Centre() };
        var leaned = false;
        for (var i = 0; i < 300; i++)
        {
            g.Host.Step();
            var p = d.GOB_object.Transform.Position;
            // It rides at the surface under it, whatever the surface does there.
            Assert.Equal(d.height + d.rideHeight, p.Y, 3);
            leaned |= d.normal.Y < 0.999f;
            var up = Vector3.Transform(Vector3.UnitY, d.GOB_object.Transform.Rotation);
            Assert.True(Vector3.Distance(up, d.normal) < 1e-3f, "it stands along the surface's normal");
            centres.Add(Centre());
        }
        Assert.True(centres.Count > 3, $"the wave area moved with the object ({centres.Count} places)");
        var end = d.GOB_object.Transform.Position;
        // The centre follows in whole cells (one unit here), a frame behind the object.
        var (cx, cz) = Centre();
        Assert.InRange(MathF.Abs(cx - end.X), 0f, 1f);
        Assert.InRange(MathF.Abs(cz - end.Z), 0f, 1f);
        // Dunes are random everywhere; the sea's first points all bob in step (only recycled ones start out of step),
        // so only the sand must have leaned the object by now.
        if (demo == "sand") Assert.True(leaned, "the dunes under the dragged object are not flat everywhere");
        var mesh = (d.sandManager is SandManager sand ? sand._mesh : ((SeaManager)d.seaManager!)._mesh);
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.2f, "surface normals face up, so the surface is lit from above"));
    }
}
