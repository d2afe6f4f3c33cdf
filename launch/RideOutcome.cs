using Loam.Scenes;

namespace Graft.Launch;

/// <summary>How a ride ended, with the parts of the score: for the result line, the balance report and test assertions.</summary>
public sealed record RideOutcome(GameManager.StatusGame Status, float Score, int Drops, int DropsCounted, int GoodHalves, int BadHalves,
    int RightCells, int WrongCells, int Balls, int WrongBalls, int Toppers, int WrongToppers, int Toxic)
{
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
        return new RideOutcome(Get<GameManager>().statusGame, Get<ResultManager>().target, tree.myCOUNT_BONUS_NOW, catalogue.countBonusWater,
            goodHalves, badHalves, rightCells, wrongCells, balls.Count, balls.Count(b => b != catalogue.nGammaBall), tops.Count,
            tops.Count(t => t != catalogue.Target_nListAllTop), player.countToxic);
    }

    public override string ToString() =>
        $"{Status} with {Score:0.00}: drops {Drops}/{DropsCounted}, halves {GoodHalves} good {BadHalves} bad, cells {RightCells} right {WrongCells} wrong, " +
        $"balls {Balls} ({WrongBalls} wrong), toppers {Toppers} ({WrongToppers} wrong), toxic {Toxic}";
}
