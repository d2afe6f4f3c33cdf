/*
 * Checks the sea surface: a grid in cells of 1 unit, reaching 5 units from its centre, whose
 * vertices are moved up and down by one shake tween each. Vertices, keys and tweens are parallel
 * lists, so a recycled slot must change in all of them together. Within a frame the manager
 * uploads the mesh first and the tweens write new heights afterwards, so the mesh runs one frame
 * behind the list. Tests that set heights by hand must therefore query them before the next step.
 */
using System.Numerics;
using Loam;

namespace Bramble.Tests.toolkit.surfaces;

[Collection("shared random generator")]
public class SeaManagerTests
{
    /// <summary>
    /// Only the centre's x can be chosen, and it is set before the first frame builds the grid.
    /// </summary>
    private static SurfaceLevel<SeaManager> Sea(int cx = 0, bool tracked = false) => new(
        (m, main, bg) => { m.GOB_seaMain = main; m.GOB_seaBG = bg; m.CenterWAVE_X = cx; },
        tracked ? static (_, o) => o.AddComponent<SeaCenWave>() : null);

    private static int Index(SeaManager m, int x, int z) => m.posVertices.IndexOf(new Vector2Int(x, z));

    /// <summary>The largest distance of each vertex from its rest height 0 over <paramref name="seconds"/>.</summary>
    private static float[] Swings(SurfaceLevel<SeaManager> level, float seconds)
    {
        var m = level.Manager;
        var max = new float[m.newVertices.Count];
        // Steps the level at 50 frames a second, so 30 s take 1500 steps. Maxima are kept by slot,
        // so the centre must not move while they are gathered.
        for (var f = 0; f < seconds * 50; f++)
        {
            level.Host.Step();
            for (var i = 0; i < max.Length; i++) max[i] = MathF.Max(max[i], MathF.Abs(m.newVertices[i].Y));
        }
        return max;
    }

    [Fact]
    public void TheFirstBuildLaysTheGridAtZeroWithOneShakePerVertex()
    {
        var level = Sea();
        var m = level.Manager;
        Assert.Equal((129, 208 * 3), (m.newVertices.Count, m.newTriangles.Count));
        // The 8 points of the surround are shaken as well as the 121 grid points.
        Assert.Equal(129, m.shakeTweens.Count);
        Assert.All(m.shakeTweens, t => Assert.True(t.IsPlaying));
        Assert.Equal(1000f, m.shakeTweens[0].Duration);
        Assert.Equal((-5f, 5f, -5f, 5f), (m.endWave_x1, m.endWave_x2, m.endWave_z1, m.endWave_z2));
        Assert.Equal(new Vector3(0, -0.2f, 0), level.Background.Transform.Position);
        // The tweens have barely begun after the first frame, so the heights are near 0 but need
        // not be exactly 0.
        Assert.All(m.newVertices, v => Assert.True(MathF.Abs(v.Y) < 0.01f));
        Assert.Equal(new Vector2(4f / 500f, -5f / 500f), m.newUV[Index(m, 4, -5)]);
    }

    [Fact]
    public void TheWaterBobsAndIsUploadedEveryFrameWithoutMoving()
    {
        var level = Sea();
        var m = level.Manager;
        level.Host.Step();
        var mesh = level.Mesh;
        Assert.Equal(129, mesh.VertexCount);
        var version = mesh.Version;
        var heights = new List<float>();
        // 100 frames are 2 s, enough at one swing a second to see the water go to both sides.
        for (var f = 0; f < 100; f++)
        {
            // The frame uploads what the tweens wrote on the frame before (tweens run after the frame's calls).
            var shown = m.newVertices.ToArray();
            level.Host.Step();
            Assert.True(mesh.Version > version, "uploaded again");
            version = mesh.Version;
            Assert.Equal(shown, mesh.Vertices);
            heights.Add(mesh.Vertices[Index(m, 1, 2)].Y);
        }
        // One swing a second, up to 0.1, to alternate sides, every point in step: the water stays flat as it bobs.
        Assert.InRange(heights.Max(), 0.09f, 0.1f + 1e-5f);
        Assert.InRange(heights.Min(), -0.1f - 1e-5f, -0.05f);
        // Comparing with the first vertex shows that every point swings in step, which also keeps
        // the normals upright.
        Assert.All(m.newVertices, v => Assert.Equal(m.newVertices[0].Y, v.Y, 5));
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-4f));
        Assert.Equal(0, level.Manager.CenterWAVE_X);
    }

    [Fact]
    public void AStepOfTheCentreRecyclesOneColumnWithLivelierShakesAndLeavesTheRest()
    {
        var level = Sea(cx: 3);
        var m = level.Manager;
        var firstTweens = m.shakeTweens.ToArray();
        var keys = m.posVertices.ToArray();

        // 3.4 still rounds to 3, so no key may change. Only 3.6 in the next call reaches 4.
        m.NewCenter(3.4f, 0.2f);
        Assert.Equal(keys, m.posVertices);
        m.NewCenter(3.6f, 0.2f);
        Assert.Equal((4, 0), (m.CenterWAVE_X, m.CenterWAVE_Z));
        Assert.Equal((-1f, 9f), (m.endWave_x1, m.endWave_x2));

        // Around 3 the area spans x = -2 to 8, around 4 it spans -1 to 9. The slots whose key
        // changed must therefore go from x = -2 to x = 9.
        var recycled = Enumerable.Range(0, 129).Where(i => m.posVertices[i] != keys[i]).ToList();
        Assert.Equal(Enumerable.Range(-5, 11).Select(z => new Vector2Int(9, z)).ToHashSet(), recycled.Select(i => m.posVertices[i]).ToHashSet());
        Assert.All(recycled, i => Assert.Equal(-2, keys[i].X));
        // The old tween of a recycled slot must be ended, or two tweens would write to the same
        // vertex.
        Assert.All(recycled, i => Assert.False(firstTweens[i].IsActive));
        Assert.All(recycled, i => Assert.True(m.shakeTweens[i].IsPlaying));
        Assert.All(Enumerable.Range(0, 129).Except(recycled), i => Assert.Equal(firstTweens[i], m.shakeTweens[i]));
        Assert.All(recycled, i => Assert.Equal(new Vector3(9, 0, m.posVertices[i].Y), m.newVertices[i]));

        var swings = Swings(level, 30f);
        // The bound starts just above 0.1, so each new shake must swing further than any of the
        // first ones, up to 0.15. The long run gives every vertex time to come near its peak.
        Assert.All(recycled, i => Assert.InRange(swings[i], 0.1001f, 0.15f + 1e-5f));
        Assert.All(Enumerable.Range(0, 129).Except(recycled), i => Assert.InRange(swings[i], 0.09f, 0.1f + 1e-5f));
        Assert.Equal(129, m.shakeTweens.Distinct().Count());
    }

    [Fact]
    public void TheTrackedObjectMovesTheCentreInWholeUnits()
    {
        var level = Sea(tracked: true);
        // 2.5 is a tie and rounds to the even 2, while -1.6 rounds to -2.
        level.Tracked.Transform.Position = new Vector3(2.5f, 9, -1.6f);
        level.Host.Step();
        Assert.Equal((2, -2), (level.Manager.CenterWAVE_X, level.Manager.CenterWAVE_Z));
    }

    [Fact]
    public void QueriesReadTheShakenHeightsInsideAndZeroOutside()
    {
        var level = Sea();
        var m = level.Manager;
        // Half a second moves the water clearly off 0, so a query that wrongly answered 0 would be
        // noticed.
        level.Host.RunSeconds(0.5f);
        var y = m.newVertices[Index(m, 1, 1)].Y;
        Assert.True(MathF.Abs(y) > 0.01f);
        // In step with the whole grid, the water under any inner point is at the same height and faces up.
        Assert.Equal(y, m.Get_PosWave(new Vector3(1.3f, 5, 1.8f)).Y, 5);
        Assert.True(Vector3.Distance(Vector3.UnitY, m.Get_Normal(new Vector3(-2.7f, 0, 3.1f))) < 1e-5f);
        // Outside, 0 - neither the swing nor the background's -0.2.
        Assert.Equal(new Vector3(5, 0, 0), m.Get_PosWave(new Vector3(5, 1, 0)));
        Assert.Equal(new Vector3(40, 0, -3), m.Get_PosWave(new Vector3(40, 1, -3)));
        Assert.Equal(Vector3.UnitY, m.Get_Normal(new Vector3(-6, 0, 0)));

        // Heights set between frames: the cell from (1, 1) to (2, 2), diagonal from A = 0 to B = 1.
        void Set(int x, int z, float h) => m.newVertices[Index(m, x, z)] = new Vector3(x, h, z);
        // No frame may run from here to the last query, since the tweens would overwrite these
        // heights.
        Set(1, 1, 0f);
        Set(2, 2, 1f);
        Set(1, 2, 0.5f);
        Set(2, 1, 0.5f);
        Assert.Equal(0.5f, m.Get_PosWave(new Vector3(1.5f, 0, 1.5f)).Y, 5);
        // Whole coordinates: the vertex's own height, not 0 / 0.
        Assert.Equal(1f, m.Get_PosWave(new Vector3(2, 0, 2)).Y);
        // NaN differs from everything, itself included, so it needs a check of its own.
        Assert.False(float.IsNaN(m.Get_Normal(new Vector3(2, 0, 2)).X));
        // Rising toward +x and +z by 0.5 per unit: both triangles lean the same way.
        var n = Vector3.Normalize(new Vector3(-0.5f, 1, -0.5f));
        // (1.2, 1.7) and (1.7, 1.2) lie on either side of the cell's diagonal, so each of its
        // triangles is asked once.
        Assert.True(Vector3.Distance(n, m.Get_Normal(new Vector3(1.2f, 0, 1.7f))) < 1e-5f);
        Assert.True(Vector3.Distance(n, m.Get_Normal(new Vector3(1.7f, 0, 1.2f))) < 1e-5f);
    }
}
