/*
 * Condenses a ridden level into one comparable value, so tests assert on plain counts and print
 * them all when one is off. `Of` reads the player, its tree, the painted grid and the level's
 * target as they stand at the call, so it belongs after the verdict; a later change shows only in
 * a new call.
 */
namespace Graft.Tests.scenes;

/// <summary>How a ride ended, with the parts of the score, for assertions and their messages.</summary>
internal sealed record RideOutcome(GameManager.StatusGame Status, float Score, int Drops, int DropsCounted, int GoodHalves,
    int WrongCells, int Balls, int WrongBalls, int Toppers, int WrongToppers, int Toxic)
{
    public bool Won => Status == GameManager.StatusGame.Win;
    public bool Lost => Status == GameManager.StatusGame.Lost;

    /// <summary>Reads the finished ride of <paramref name="g"/>'s player against its level's target.</summary>
    public static RideOutcome Of(ShippedGame g)
    {
        var player = g.Player;
        var tree = player.pl_MeshTree;
        var level = g.Get<LevelManager>();
        // Negative entries count as 0 on both sides: -1 against a target of 0 matches, while -1
        // against 2 is a wrong cell.
        var grid = g.Get<TextureTreeManager>().now_arrColor;
        var wrongCells = 0;
        for (var i = 0; i < 9; i++)
            if (Math.Max(grid[i], 0) != Math.Max(level.targetColor[i], 0)) wrongCells++;
        var goodHalves = 0;
        // The flag is tested first, so a half is only read once its slot is marked as taken.
        for (var i = 0; i < 2; i++)
            if (tree.isTreeHalfS[i] && tree.treeHalfS[i].isGood) goodHalves++;
        var balls = player.plDO_ball.nGamma_allTakeBall;
        var tops = player.nTop_allTakeTop;
        return new RideOutcome(g.Game.statusGame, g.Get<ResultManager>().target, tree.myCOUNT_BONUS_NOW, level.countBonusWater,
            goodHalves, wrongCells, balls.Count, balls.Count(b => b != level.nGammaBall), tops.Count,
            tops.Count(t => t != level.Target_nListAllTop), player.countToxic);
    }

    public override string ToString() =>
        $"{Status} with {Score:0.00}: drops {Drops}/{DropsCounted}, good halves {GoodHalves}, wrong cells {WrongCells}, " +
        $"balls {Balls} ({WrongBalls} wrong), toppers {Toppers} ({WrongToppers} wrong), toxic {Toxic}";
}
