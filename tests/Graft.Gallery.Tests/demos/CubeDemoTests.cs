/*
 * Shoots cubes at other cubes and at figures, and checks merging, payment and the pool's
 * bookkeeping. The tests that shoot by hand open the scene without its script, put a cube of a
 * known level in the hand with Hold, and fire through ShootAt, which turns a world point into the
 * pixel that AimAt takes. Results arrive over later steps, so they are awaited with RunUntil
 * before the exact counts are compared.
 */
using System.Numerics;
using Bramble;
using Loam.Rendering;

namespace Graft.Gallery.Tests.demos;

public class CubeDemoTests
{
    private static (GalleryFixture g, CubeDemo demo) Open()
    {
        var g = new GalleryFixture("cubes", playScript: false);
        g.Run(0.2f);
        return (g, g.Find<CubeDemo>());
    }

    /// <summary>Puts a cube of <paramref name="level"/> in the hand instead of the drawn one.</summary>
    private static void Hold(CubeDemo demo, int level)
    {
        // The drawn cube is deleted first; otherwise it would stay in the list and the pool, and
        // upset the counts.
        demo.cubeManager.Del(demo.held!);
        demo.held = demo.cubeManager.Creat(level);
        demo.held.InHold(demo.GOB_hand.Transform);
    }

    private static void ShootAt(GalleryFixture g, CubeDemo demo, Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        demo.AimAt(new Vector2(p.X, p.Y));
        demo.Shoot();
    }

    /// <summary>
    /// The cube in the hand is left out, because its level would otherwise blur the count of the
    /// rest.
    /// </summary>
    private static int Level(CubeDemo demo, int level) => demo.manager.ListCube.Count(c => c.levelCube == level && c != demo.held);

    [Fact]
    public void AShotCubeSlidesIntoOneOfItsLevelAndTheyMergeIntoOneOfTheNext()
    {
        var (g, demo) = Open();
        var ones = Level(demo, 1);
        var twos = Level(demo, 2);
        Hold(demo, 1);
        ShootAt(g, demo, demo.cubeSpotS[0].Transform.Position);
        // The shot adds a level-1 cube to those counted and the merge removes two, so three ones
        // become four and then two: one fewer than at the start.
        Assert.True(g.Host.RunUntil(() => Level(demo, 1) == ones - 1, 200), "the shot and its partner go");
        Assert.Equal(twos + 1, Level(demo, 2));
        // A cube missing from the list but still active in the pool, or the reverse, breaks this
        // equality.
        Assert.Equal(demo.manager.ListCube.Count, demo.manager.cubeFactory.Pool.NumActive);
    }

    [Fact]
    public void ACubeThatHitsAFigureOfItsLevelTakesItDownAndPaysTwiceTheLevel()
    {
        var (g, demo) = Open();
        // With the other cubes gone the shot can't merge on its way. The loop runs over a copy
        // because Del may change the live list.
        foreach (var c in demo.manager.ListCube.Where(c => c != demo.held).ToList()) demo.cubeManager.Del(c);
        var coins = (int)demo.dataMainManager.GetDataMain(DataMainPeremen.countCoin)!;
        var figures = demo.figurManager.GetCountFigur();
        Hold(demo, 2);
        ShootAt(g, demo, demo.figurSpotS[0].Transform.Position + new Vector3(0, 0.3f, 0));
        Assert.True(g.Host.RunUntil(() => demo.figurManager.GetCountFigur() == figures - 1, 200), "the level-2 figure goes down");
        // Twice level 2 makes four. The coins get a wait of their own because they land after the
        // figure count has dropped.
        Assert.True(g.Host.RunUntil(() => (int)demo.dataMainManager.GetDataMain(DataMainPeremen.countCoin)! == coins + 4, 300), "four coins once they have flown");
        // The field was emptied at the start, so zero here means the shot cube was used up by its
        // hit.
        Assert.Equal(0, demo.manager.ListCube.Count(c => c != demo.held));
    }

    [Fact]
    public void TheScriptedShotsLeaveNoCubeOutsideTheManagerAndThePoolBounded()
    {
        var g = new GalleryFixture("cubes");
        var demo = g.Find<CubeDemo>();
        g.Run(8f);
        Assert.Equal(4, demo.countShot);
        var pool = demo.manager.cubeFactory.Pool;
        // Both sides include a cube still in the hand, so held needs no exception here.
        Assert.Equal(demo.manager.ListCube.Count, pool.NumActive);
        Assert.True(pool.NumTotal <= 20, $"the pool of 20 was enough ({pool.NumTotal})");
    }
}
