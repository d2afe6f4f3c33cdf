/*
 * Breaks walls in the breakable scene and follows the pieces from pool to scene and back. One test
 * leaves the clicking to the scene's script; the others turn the script off and call BreakAt
 * themselves. A piece counts as out while its pool field is set, and the pool's own counters are
 * checked beside it, so the list and the pool have to tell the same story.
 */
using Bramble;
using Loam.Physics;

namespace Graft.Gallery.Tests.demos;

public class BreakDemoTests
{
    private static Loam.Injection.MemoryPool<AbstractBreakOb> Pool(BreakDemo demo) => demo.manager.breakObFactory.Pool;

    [Fact]
    public void ClicksBreakBothWallsAtOnceAndEveryPieceGoesBackToThePoolOutOfSight()
    {
        var g = new GalleryFixture("breakable");
        var demo = g.Find<BreakDemo>();
        var pool = Pool(demo);

        g.Run(2.5f);
        Assert.Equal(2, demo.countBreak);
        Assert.True(pool.NumActive > 10, $"the breaks spawn pieces ({pool.NumActive})");
        // The brick wall keeps its stand around the hole; the slate wall is gone, broken whole.
        Assert.NotNull(demo.walls[0]);
        Assert.Null(demo.walls[1]);
        Assert.All(demo.manager.ListActivBreakOb.Where(p => p.pool is not null), p => Assert.True(p.Transform.Position.Y > -5f, "shown where the wall stood"));

        // The pieces counted above are already out, so one more full lifetime outlasts them.
        g.Run(demo.lifePiece);
        Assert.Equal(0, pool.NumActive);
        // Assert.All also passes on an empty list; the zero above is what proves the return.
        Assert.All(demo.manager.ListActivBreakOb, p => Assert.False(p.SceneObject.ActiveInHierarchy, "a piece back in the pool is not drawn"));
    }

    [Fact]
    public void ALazyBreakKeepsItsPiecesParkedUntilTheCallerIsDoneThenShowsThemAll()
    {
        var g = new GalleryFixture("breakable", playScript: false);
        var demo = g.Find<BreakDemo>();
        demo.isLazy = true;
        Assert.True(demo.BreakAt(g.At(0.74f, 0.46f)), "the slate wall is under the pointer");
        g.Host.Step();
        // Parked means out of the pool but at y = -100 or lower, so a piece counted here was shown
        // too soon. Zero would also fit a break that made no pieces, which the NotEmpty check
        // below rules out.
        var shownEarly = demo.manager.ListActivBreakOb.Count(p => p.pool is not null && p.Transform.Position.Y > -100f);
        Assert.Equal(0, shownEarly);

        g.Run(demo.lazyWait + 0.1f);
        var parked = demo.manager.ListActivBreakOb.Where(p => p.pool is not null).ToList();
        Assert.NotEmpty(parked);
        Assert.All(parked, p => Assert.True(p.Transform.Position.Y > -5f, "revealed at the wall"));
        Assert.Empty(demo.manager.handlesLazy);
    }

    [Fact]
    public void BreakingAgainAndAgainReusesThePiecesInsteadOfGrowingThePool()
    {
        var g = new GalleryFixture("breakable", playScript: false);
        var demo = g.Find<BreakDemo>();
        var pool = Pool(demo);
        var sizes = new List<int>();
        for (var round = 0; round < 4; round++)
        {
            demo.ResetWalls();
            g.Host.Step();
            demo.BreakAt(g.At(0.25f, 0.45f));
            demo.BreakAt(g.At(0.74f, 0.46f));
            // The extra half second lets the pieces return before the next round draws on the
            // pool.
            g.Run(demo.lifePiece + 0.5f);
            Assert.Equal(0, pool.NumActive);
            sizes.Add(pool.NumTotal);
        }
        // The first round may still grow the pool, so the second is the baseline: sizes[1] is
        // compared with sizes[3].
        Assert.Equal(sizes[1], sizes[^1]);
    }
}
