using Loam.Scenes;

namespace Graft.Launch;

/// <summary>How a ride ended, with the parts of the score: for the result line, the balance report and test assertions.</summary>
public sealed record RideOutcome(GameManager.StatusGame Status, float Score, int Drops, int DropsCounted, int GoodHalves, int BadHalves,
    int RightCells, int WrongCells, int Balls, int WrongBalls, int Toppers, int WrongToppers, int Toxic)
{
    /// <summary>The score's factors, each from 0 to 1, in the order the score multiplies them.</summary>
    public ScoreParts Parts { get; init; }

    public bool Won => Status == GameManager.StatusGame.Win;
    public bool Lost => Status == GameManager.StatusGame.Lost;

    /// <summary>Reads the finished ride of <paramref name="level"/>'s player against its target.</summary>
    public static RideOutcome Of(Scene level)
    {
        T Get<T>() where T : class => level.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in '{level.Name}'.");
        var player = Get<PL_Main>();
        var tree = player.pl_MeshTree;
        var catalogue = Get<LevelManager>();
        var grid = Get<TextureTreeManager>().now_arrColor;
        int rightCells = 0, wrongCells = 0;
        for (var i = 0; i < 9; i++)
        {
            var want = Math.Max(catalogue.targetColor[i], 0);
            if (Math.Max(grid[i], 0) != want) wrongCells++;
            else if (want > 0) rightCells++;
        }
        int goodHalves = 0, badHalves = 0;
        for (var i = 0; i < 2; i++)
        {
            if (!tree.isTreeHalfS[i]) continue;
            if (tree.treeHalfS[i].isGood) goodHalves++;
            else badHalves++;
        }
        var balls = player.plDO_ball.nGamma_allTakeBall;
        var tops = player.nTop_allTakeTop;
        var wrongBalls = balls.Count(b => b != catalogue.nGammaBall);
        var wrongTops = tops.Count(t => t != catalogue.Target_nListAllTop);
        bool Good(int i) => tree.isTreeHalfS[i] && tree.treeHalfS[i] is { isGood: true };
        // The same factors the result screen multiplies, one by one, so that a report can say which one cost most.
        var parts = new ScoreParts(
            Math.Clamp((float)tree.myCOUNT_BONUS_NOW / catalogue.countBonusWater, 0f, 1f),
            catalogue.isNeedMesh ? (Good(0) ? 0.55f : 0.1f) + (Good(1) ? 0.45f : 0f) : 1f,
            1f - 0.05f * wrongCells,
            Math.Clamp(1f - 0.01f * wrongBalls, 0f, 1f),
            Math.Clamp(1f - 0.25f * wrongTops, 0f, 1f),
            Math.Clamp(1f - player.countToxic / 10f, 0f, 1f));
        return new RideOutcome(Get<GameManager>().statusGame, Get<ResultManager>().target, tree.myCOUNT_BONUS_NOW, catalogue.countBonusWater,
            goodHalves, badHalves, rightCells, wrongCells, balls.Count, wrongBalls, tops.Count, wrongTops, player.countToxic) { Parts = parts };
    }

    /// <summary>What the ride of <paramref name="level"/> has taken so far, or null where the scene is no level ride.</summary>
    public static RideOutcome? SoFar(Scene level) => level.FindFirst<PL_Main>(includeInactive: true) is null ? null : Of(level);

    public override string ToString() =>
        $"{Status} with {Score:0.00}: drops {Drops}/{DropsCounted}, halves {GoodHalves} good {BadHalves} bad, cells {RightCells} right {WrongCells} wrong, " +
        $"balls {Balls} ({WrongBalls} wrong), toppers {Toppers} ({WrongToppers} wrong), toxic {Toxic}";
}
