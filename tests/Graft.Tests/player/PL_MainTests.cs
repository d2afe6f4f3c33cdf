/*
 * Follows the player's status from the wait at the start through the run and the finish to a win
 * or a loss. Start builds a game, registers a StatusSpy and lets two frames pass; the tests then
 * touch the screen, set a status or end the level, and compare the spy's log. Each entry holds the
 * old and new status and the run flag as seen inside the notification, so the order of notifying
 * and updating is tested too.
 */
using Bramble;
using static Graft.PL_Main;

namespace Graft.Tests.player;

public class PL_MainTests
{
    private sealed class StatusSpy(PL_Main main) : IOnPL_Change_StatusPL
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// The flag is read during the call, so a change to run logged with run=False shows that
        /// observers are told before isStatusPL_run is updated.
        /// </summary>
        public void Do(StatusPL oldStatusPL, StatusPL newStatusPL) => Log.Add($"{oldStatusPL}>{newStatusPL} run={main.isStatusPL_run}");
    }

    /// <summary>
    /// The fixture is handed over undisposed; the caller has to wrap it in a using block.
    /// </summary>
    private static (GameFixture f, PL_Main main, StatusSpy spy) Start()
    {
        var f = new GameFixture();
        var main = f.Get<PL_Main>();
        var spy = new StatusSpy(main);
        ObserverHandle? h = null;
        // Registered before the first frames, so a status change during start-up would appear in
        // the log and break the exact comparisons.
        main.OnPL_Change_StatusPL.Add(ref h, spy);
        f.Host.Run(2);
        return (f, main, spy);
    }

    [Fact]
    public void TheSiblingsAreFoundOnTheRootOrBelowIt()
    {
        using var f = new GameFixture();
        var main = f.Get<PL_Main>();
        Assert.Same(f.Get<PL_Mesh>("StateGame/Player/Mesh"), main.pl_Mesh);
        Assert.Same(f.Get<PL_MeshTurn>("StateGame/Player/Mesh"), main.pl_MeshTurn);
        Assert.Same(f.Get<PL_MoveTurn>("StateGame/Player/Mesh"), main.pl_MoveTurn);
        Assert.Same(f.Get<PL_MeshTree>("StateGame/Player/Tree"), main.pl_MeshTree);
        Assert.Same(f.Get<PL_Leaves>("StateGame/Player/Tree"), main.pl_Leaves);
        Assert.Same(f.Get<PLDO_ball>("StateGame/Player/Tree"), main.plDO_ball);
        Assert.Same(f.Get<PL_Control>("StateGame/Player/Control"), main.pl_Control);
        Assert.Same(f.Game, main.gameManager);
        Assert.Equal(StatusPL.standStart, main.statusPL);
        Assert.Empty(main.nTop_allTakeTop);
    }

    [Fact]
    public void TheFirstTouchStartsTheRunAndObserversStillReadTheOldFlag()
    {
        var (f, main, spy) = Start();
        using (f)
        {
            f.Touch();
            Assert.Equal(StatusPL.run, main.statusPL);
            Assert.True(main.isStatusPL_run);
            Assert.Equal(["standStart>run run=False"], spy.Log);

            main.Change_DoStatus(StatusPL.finish);
            Assert.False(main.isStatusPL_run);
            // Puts the game back before its beginning, so the next touch starts it once more while
            // the player is already at the finish.
            f.Game.Change_Status(GameManager.StatusGame.beginScena);
            f.Touch(); // a second game begin: only standStart turns into run
            Assert.Equal(StatusPL.finish, main.statusPL);
            Assert.Equal(["standStart>run run=False", "run>finish run=True"], spy.Log);
        }
    }

    [Theory]
    [InlineData(true, StatusPL.win)]
    [InlineData(false, StatusPL.lost)]
    public void TheEndOfTheLevelSetsTheStatusFromAnyStatus(bool win, StatusPL expected)
    {
        var (f, main, spy) = Start();
        using (f)
        {
            f.Touch();
            main.Change_DoStatus(StatusPL.finish);
            if (win) f.Game.Win(); else f.Game.Lost();
            Assert.Equal(expected, main.statusPL);
            // Only the last entry matters here, as the touch and the finish have logged theirs
            // before it.
            Assert.Equal($"finish>{expected} run=False", spy.Log[^1]);
        }
    }

    [Fact]
    public void SettingTheSameStatusTwiceNotifiesTwice()
    {
        var (f, main, spy) = Start();
        using (f)
        {
            main.Change_DoStatus(StatusPL.lost);
            // An unchanged status is not filtered out, so observers must cope with an old and a
            // new status that are equal.
            main.Change_DoStatus(StatusPL.lost);
            Assert.Equal(["standStart>lost run=False", "lost>lost run=False"], spy.Log);
        }
    }
}
