using Bramble;
using Loam.Rendering;
using Loam.UI;

namespace Graft.Tests.flow;

public class HudTests
{
    private static readonly Color White = Color.White;

    private static GameFixture Level(int level, int coins = 0)
    {
        var f = new GameFixture();
        f.Store(DataMainPeremen.nLevel, level);
        f.Store(DataMainPeremen.countCoin, coins);
        f.Host.Run(1);
        return f;
    }

    [Fact]
    public void TheLevelLabelAndCoinCounterShowTheStoreAndTheCounterFollowsEveryWrite()
    {
        using var f = Level(7, 120);
        Assert.Equal("Level 7", f.Get<Text>("HUD/Level").Value);
        var coins = f.Get<Text>("HUD/Coins");
        Assert.Equal("120", coins.Value);

        f.Data.PlusDataMain(DataMainPeremen.countCoin, 35, false); // unsaved: shown at once
        Assert.Equal("155", coins.Value);
        f.Data.SetDataMain(DataMainPeremen.speed, 1.2f, false);
        f.Data.SetDataMain(DataMainPeremen.nLevel, 9, false);
        Assert.Equal("155", coins.Value);
        Assert.Equal("Level 7", f.Get<Text>("HUD/Level").Value); // read once, on the first frame
    }

    [Theory]
    // level, current circle (1-5), numbers of the first four circles, picture
    [InlineData(1, 1, "1 2 3 4", 0)]
    [InlineData(5, 5, "1 2 3 4", 0)]
    [InlineData(6, 1, "6 7 8 9", 1)]
    [InlineData(12, 2, "11 12 13 14", 1)] // block 3 has no picture of its own: the last one repeats
    [InlineData(0, 1, "1 2 3 4", 0)] // read as at least 1
    [InlineData(2147483643, 4, "999996 999997 999998 999999", 1)] // read as the last level, not overflowing
    public void TheLevelLineMarksThePlaceInTheBlockOfFive(int level, int current, string numbers, int picture)
    {
        using var f = Level(level);
        var line = f.Get<UI_LineLevels>();
        for (var i = 0; i < 5; i++)
        {
            var expected = i + 1 < current ? line.colorBack : i + 1 == current ? line.colorNow : White;
            Assert.Equal(expected, line.cirkl[i].Color);
            if (i < 4) Assert.Equal(i + 1 < current ? line.colorGrey : White, line.mesh[i].Color);
        }
        Assert.Equal(numbers, string.Join(' ', line.levelText.Select(t => t.Value)));
        Assert.Same(line.targetSprite[picture], line.ImageTarget.Sprite);
    }
}
