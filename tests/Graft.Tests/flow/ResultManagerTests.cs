/*
 * Checks the finish score and the verdict that follows from it. The first half feeds
 * ResultManager.Score directly: a Run holds the inputs of a perfect run, and a table row changes
 * some of them and gives the expected product. The second half uses a FinishFixture, where Prepare
 * sets the run's state, AnalizFinish starts the result display, and running the host forward lets
 * the bar fill and the verdict arrive. Real and game time differ in the timing test, so its waits
 * depend on the time scale.
 */
using Bramble;
using Graft.Tests.player;
using Loam.Rendering;

namespace Graft.Tests.flow;

public class ResultManagerTests
{
    /// <summary>
    /// Rows of colour 1, colour 2 and unset. Unset counts as the base colour 0, which is why the
    /// default Grid, ending in zeros, is a full match.
    /// </summary>
    private static readonly int[] Target = [1, 1, 1, 2, 2, 2, -1, -1, -1];

    private static TreeHalf Half(bool isGood) => new() { isGood = isGood };

    /// <summary>One run's inputs; a row of the table changes only what it is about.</summary>
    public sealed record Run
    {
        public int Drops = 10, Full = 10;
        public bool IsNeedMesh = true;
        /// <summary>
        /// Index 0 is the left side and index 1 the right, as in Halves. A good half counts only if
        /// its side was also replaced.
        /// </summary>
        public bool[] Replaced = [true, true];
        public TreeHalf?[] Halves = [Half(true), Half(true)];
        public int[] Grid = [1, 1, 1, 2, 2, 2, 0, 0, 0];
        public int BallColour = 3;
        public int[] Balls = [3, 3];
        public int TargetTop = 1;
        public int[] Tops = [1];
        public int Toxic;

        public float Score() => ResultManager.Score(Drops, Full, IsNeedMesh, Replaced, Halves, Target, Grid, BallColour, Balls, TargetTop, Tops, Toxic);
    }

    /// <summary>
    /// The expected values follow from the cost of each mistake: 0.45 for a bad half, 0.05 for a
    /// wrong cell, 0.01 for a wrong ball, 0.25 for a wrong topper and 0.1 for a toxic hit. Each
    /// kind is taken from 1, the results are multiplied with the share of drops, and the product
    /// does not go below 0.1. Two wrong toppers give 1 - 0.5 = 0.5; three wrong cells give 0.85.
    /// </summary>
    public static TheoryData<string, Func<Run, Run>, float> Runs => new()
    {
        { "identical tree", r => r, 1f },
        { "19 of 19 drops", r => r with { Drops = 19, Full = 19 }, 1f },
        { "half the drops", r => r with { Drops = 5 }, 0.5f },
        { "no drop: floor", r => r with { Drops = 0 }, 0.1f },
        { "no saw gate: halves do not count", r => r with { IsNeedMesh = false, Replaced = [false, false], Halves = [null, null] }, 1f },
        { "good left half only", r => r with { Halves = [Half(true), Half(false)] }, 0.55f },
        { "good right half only", r => r with { Halves = [Half(false), Half(true)] }, 0.55f },
        { "a good half never put on counts as bad", r => r with { Replaced = [false, true] }, 0.55f },
        { "no good half", r => r with { Halves = [Half(false), Half(false)] }, 0.1f },
        { "nine wrong cells", r => r with { Grid = [3, 3, 3, 3, 3, 3, 3, 3, 3] }, 0.55f },
        { "unset cells are the base colour", r => r with { Grid = [1, 1, 1, 2, 2, 2, -1, 0, -1] }, 1f },
        { "five wrong balls", r => r with { Balls = [1, 2, 4, 5, 6] }, 0.95f },
        { "150 wrong balls: floor", r => r with { Balls = Enumerable.Repeat(4, 150).ToArray() }, 0.1f },
        { "no ball, no topper", r => r with { Balls = [], Tops = [] }, 1f },
        { "two wrong toppers: exactly the threshold", r => r with { Tops = [0, 1, 2] }, 0.5f },
        { "four wrong toppers: floor", r => r with { Tops = [0, 2, 3, 4] }, 0.1f },
        { "four toxic hits", r => r with { Toxic = 4 }, 0.6f },
        { "half-matching tree", r => r with { Halves = [Half(true), Half(false)], Grid = [1, 1, 1, 3, 3, 3, 0, 0, 0], Drops = 8 }, 0.55f * 0.85f * 0.8f },
        { "unrelated tree", r => r with { Drops = 3, Halves = [Half(false), Half(false)], Grid = [4, 4, 4, 4, 4, 4, 4, 4, 4], Balls = [1, 1], Tops = [0] }, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheScoreIsTheProductOfSixPenaltiesWithAFloor(string run, Func<Run, Run> change, float expected)
    {
        Assert.True(MathF.Abs(expected - change(new Run()).Score()) < 1e-5f, $"{run}: expected {expected}, got {change(new Run()).Score()}");
    }

    /// <summary>
    /// Removes the tree halves and the colour grid as causes of a lower score, by switching the
    /// mesh requirement off and copying the target colours onto the tree. The drops, toxic hits and
    /// toppers passed in then decide the result: 10 drops and 4 hits give 0.6.
    /// </summary>
    private static void Prepare(FinishFixture f, int drops, int toxic, int[] tops)
    {
        f.Tree.myCOUNT_BONUS_NOW = drops;
        f.Level.isNeedMesh = false;
        f.Level.targetColor.CopyTo(f.Texture.now_arrColor, 0);
        f.Player.nTop_allTakeTop.Clear();
        f.Player.nTop_allTakeTop.AddRange(tops);
        f.Player.countToxic = toxic;
    }

    [Fact]
    public void TheBarFillsInTwoGameSecondsAndTheVerdictComesFourRealSecondsAfterTheCall()
    {
        using var f = new FinishFixture();
        Prepare(f, drops: 10, toxic: 4, tops: []);
        var result = f.Result;
        f.Game.Engine.Time.TimeScale = 0.6f; // the bar fills in 3.33 real seconds

        result.AnalizFinish(f.Player);
        Assert.Equal(0.6f, result.target, 5);
        Assert.True(result.StateResult.IsVisible);
        Assert.Equal("0%", result.procentText.Value);

        f.Game.Host.RunSeconds(2f); // 1.2 game seconds: 60 % of the way
        // The bar needs two game seconds for its whole way, so after 1.2 it stands at 0.6 of the
        // target 0.6, which is 0.36.
        Assert.Equal(0.36f, result.now, 2);
        Assert.Equal(result.now, result.mySlider.Value);
        // Now 3.9 real seconds have passed, or 2.34 game seconds: the bar is full, but the
        // verdict, timed in real seconds, is still to come.
        f.Game.Host.RunSeconds(1.9f);
        Assert.Equal(0.6f, result.now, 5);
        Assert.Equal("60%", result.procentText.Value);
        var colour = Color.Lerp(new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), 0.6f);
        Assert.Equal(colour, result.fillRect.Color);
        Assert.Equal(colour, result.procentText.Color);
        Assert.Equal(GameManager.StatusGame.Game, f.Game.Game.statusGame);

        f.Game.Host.RunSeconds(0.15f);
        Assert.Equal(GameManager.StatusGame.Win, f.Game.Game.statusGame);
        Assert.True(result.StateResult.IsVisible); // the result stays under the end screens
    }

    [Theory]
    [InlineData(10, new[] { 0, 1, 2 }, GameManager.StatusGame.Win)]   // exactly 0.5
    [InlineData(4, new int[0], GameManager.StatusGame.Lost)]           // 0.4
    [InlineData(0, new int[0], GameManager.StatusGame.Lost)]           // floor 0.1
    public void FromOneHalfUpTheLevelIsWon(int drops, int[] tops, GameManager.StatusGame verdict)
    {
        using var f = new FinishFixture();
        // Topper 1 is the target, so taking 0, 1 and 2 means two wrong ones and a score of exactly
        // 0.5.
        f.Level.Target_nListAllTop = 1;
        Prepare(f, drops, toxic: 0, tops);
        f.Result.AnalizFinish(f.Player);
        f.Game.Host.RunSeconds(4.05f);
        Assert.Equal(verdict, f.Game.Game.statusGame);
        Assert.Equal(drops == 0 ? "10%" : drops == 4 ? "40%" : "50%", f.Result.procentText.Value);
    }

    [Fact]
    public void ALateVerdictDoesNotTurnALostLevelAround()
    {
        using var f = new FinishFixture();
        Prepare(f, drops: 10, toxic: 0, tops: []);
        f.Result.AnalizFinish(f.Player);
        // The score here is 1 and would win. Losing between the call and its delayed verdict shows
        // that the verdict respects a status already decided.
        f.Game.Game.Lost();
        f.Game.Host.RunSeconds(4.1f);
        Assert.Equal(GameManager.StatusGame.Lost, f.Game.Game.statusGame);
    }
}
