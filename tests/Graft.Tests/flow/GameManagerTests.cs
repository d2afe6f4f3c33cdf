/*
 * Pins the rules of a level's life: waiting, play, then a win or a loss, and what each step does
 * to the stored level and speed, the listeners, the save and the analytics reports. Tests that
 * need another level or speed store it before the first frames run, and a touch then begins play.
 * Spy writes the events into one log, so a single comparison checks their number, order and
 * arguments.
 */
using Bramble;
using Loam.Devices;

namespace Graft.Tests.flow;

public class GameManagerTests
{
    private sealed class Spy : IOnGameBegin, IOnGameWin, IOnGameLost
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Called inside the win or lost callback, so the log holds what a listener would find at
        /// that moment. When it is null the entry would end in a space, which TrimEnd removes: "win
        /// 1".
        /// </summary>
        public Func<string>? Probe;
        public void Do() => Log.Add("begin");
        /// <summary>
        /// Win and lost are implemented explicitly because both interfaces ask for the same
        /// Do(int), and one shared public method could not tell them apart.
        /// </summary>
        void IOnGameWin.Do(int nOldLevel) => Log.Add($"win {nOldLevel} {Probe?.Invoke()}".TrimEnd());
        void IOnGameLost.Do(int nOldLevel) => Log.Add($"lost {nOldLevel} {Probe?.Invoke()}".TrimEnd());
    }

    private static Spy Listen(GameManager game)
    {
        var spy = new Spy();
        // One variable serves three subscriptions, so it is set back to null before the next Add.
        // The handles are not kept, as no test here unsubscribes the spy.
        ObserverHandle? h = null;
        game.OnGameBegin.Add(ref h, spy); h = null;
        game.OnGameWin.Add(ref h, spy); h = null;
        game.OnGameLost.Add(ref h, spy);
        return spy;
    }

    [Fact]
    public void AFreshLaunchWaitsOnTheStartScreenWithThePromptAndReportsLevelOne()
    {
        using var f = new GameFixture();
        var begin = f.Get<SceneState>("StateBegin");
        var prompt = f.Get<MoveUIManager>();
        f.Host.Run(2);

        Assert.Equal(GameManager.StatusGame.beginScena, f.Game.statusGame);
        Assert.False(f.Game.isStatusGame_Game);
        Assert.True(begin.IsVisible);
        Assert.True(prompt.isShow);
        Assert.Equal([new AnalyticsReport(AnalyticsSink.GameStartedEvent, "1")], f.Reports);
        var tweens = Loam.Tweening.TweenRunner.For(f.Engine);
        Assert.True(tweens.TweenCapacity >= 500 && tweens.SequenceCapacity >= 200);
    }

    [Fact]
    public void TheFirstTouchBeginsPlayOnceAndHidesThePrompt()
    {
        using var f = new GameFixture();
        var spy = Listen(f.Game);
        f.Host.Run(2);
        f.Touch();

        Assert.Equal(GameManager.StatusGame.Game, f.Game.statusGame);
        Assert.True(f.Game.isStatusGame_Game);
        Assert.False(f.Get<SceneState>("StateBegin").IsVisible);
        Assert.False(f.Get<MoveUIManager>().isShow);
        Assert.False(f.Get<SceneState>("MovePrompt/StateMoveUI").IsVisible);
        Assert.Same(f.Get<SceneState>("StateGame"), f.States.CurrentState);

        f.Touch();
        Assert.Equal(["begin"], spy.Log);
    }

    [Fact]
    public void WinningLevelOneStoresLevelTwoKeepsTheSpeedSavesAndReports()
    {
        using var f = new GameFixture();
        var spy = Listen(f.Game);
        spy.Probe = () => f.Data.GetDataMain(DataMainPeremen.nLevel)!.ToString()!;
        f.Host.Run(2);
        f.Touch();
        f.Game.Win();

        Assert.Equal(GameManager.StatusGame.Win, f.Game.statusGame);
        Assert.False(f.Game.isStatusGame_Game);
        Assert.Equal(["begin", "win 1 2"], spy.Log); // the old number, while the store already holds the new one
        Assert.Equal(1.0f, f.Data.GetDataMain(DataMainPeremen.speed));
        Assert.Equal(new AnalyticsReport(AnalyticsSink.GameFinishedEvent, "1", true, 10), f.Reports[^1]);

        // Saved: a second launch over the same data folder opens level 2.
        using var again = new GameFixture(dataFolder: f.DataFolder);
        Assert.Equal(2, again.Data.GetDataMain(DataMainPeremen.nLevel));
        again.Host.Run(1);
        Assert.Equal(new AnalyticsReport(AnalyticsSink.GameStartedEvent, "2"), again.Reports[^1]);
    }

    /// <summary>
    /// Past level 5 a win adds 0.05 and stops at 1.5: 1.0 becomes 1.05, while 1.48 would be 1.53
    /// but gives 1.5. The row for level 5 keeps 1.3, which shows that 5 itself is not yet past the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(6, 1.0f, 1.05f)]
    [InlineData(7, 1.48f, 1.5f)]
    [InlineData(5, 1.3f, 1.3f)]
    [InlineData(1, 0.7f, 0.7f)]
    [InlineData(12, 1.5f, 1.5f)]
    public void AWinPastLevelFiveSpeedsUpWithinTheBounds(int level, float speed, float expected)
    {
        using var f = new GameFixture();
        f.Store(DataMainPeremen.nLevel, level);
        f.Store(DataMainPeremen.speed, speed);
        f.Host.Run(2);
        f.Touch();
        f.Game.Win();
        Assert.Equal(expected, (float)f.Data.GetDataMain(DataMainPeremen.speed)!, 5);
        Assert.Equal(level + 1, f.Data.GetDataMain(DataMainPeremen.nLevel));
    }

    /// <summary>
    /// The next level is capped at MaxLevel. The int.MaxValue row also shows that adding 1 must not
    /// wrap round to a negative number.
    /// </summary>
    [Theory]
    [InlineData(Progress.MaxLevel, Progress.MaxLevel)]
    [InlineData(int.MaxValue, Progress.MaxLevel)]
    [InlineData(Progress.MaxLevel - 1, Progress.MaxLevel)]
    public void WinningTheLastLevelPlaysItAgain(int level, int next)
    {
        using var f = new GameFixture();
        f.Store(DataMainPeremen.nLevel, level);
        f.Host.Run(2);
        f.Touch();
        f.Game.Win();
        Assert.Equal(next, f.Data.GetDataMain(DataMainPeremen.nLevel));
    }

    /// <summary>
    /// A loss takes off 0.07 and stops at 0.7: 1.0 gives 0.93, 0.75 would be 0.68 but gives 0.7,
    /// and 0.7 stays.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.93f)]
    [InlineData(0.75f, 0.7f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1.5f, 1.43f)]
    public void ALossSlowsDownWithinTheBoundsKeepsTheLevelAndDoesNotSave(float speed, float expected)
    {
        using var f = new GameFixture();
        f.Store(DataMainPeremen.nLevel, 4);
        f.Store(DataMainPeremen.speed, speed);
        var spy = Listen(f.Game);
        f.Host.Run(2);
        f.Touch();
        f.Game.Lost();

        Assert.Equal(GameManager.StatusGame.Lost, f.Game.statusGame);
        Assert.Equal(["begin", "lost 4"], spy.Log);
        Assert.Equal(4, f.Data.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(expected, (float)f.Data.GetDataMain(DataMainPeremen.speed)!, 5);
        Assert.Equal(new AnalyticsReport(AnalyticsSink.GameFinishedEvent, "4", false, 10), f.Reports[^1]);
        Assert.False(f.Get<MoveUIManager>().isShow);

        using var again = new GameFixture(dataFolder: f.DataFolder);
        Assert.Equal(speed, (float)again.Data.GetDataMain(DataMainPeremen.speed)!, 5); // the lowered speed waits for the next save
    }

    [Fact]
    public void TheEndIsFinalAndEndsNeedPlay()
    {
        using var f = new GameFixture();
        var spy = Listen(f.Game);
        f.Host.Run(2);
        f.Game.Win();
        f.Game.Lost();
        Assert.Empty(spy.Log); // neither ends a level that has not begun

        f.Touch();
        // Only the first of these three ends counts; a second win would have stored level 3 and
        // sent a third report.
        f.Game.Win();
        f.Game.Lost();
        f.Game.Win();
        Assert.Equal(["begin", "win 1"], spy.Log);
        Assert.Equal(2, f.Data.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(2, f.Reports.Count); // started, finished
    }

    [Fact]
    public void TheTutorialStatusCanBeWonButNotLostAndChangeStatusTellsNobody()
    {
        using var f = new GameFixture();
        var spy = Listen(f.Game);
        f.Host.Run(2);
        f.Game.Change_Status(GameManager.StatusGame.tutorial);
        Assert.False(f.Game.isStatusGame_Game);
        f.Touch(); // not waiting any more: no begin
        f.Game.Lost();
        Assert.Empty(spy.Log);

        f.Game.Change_Status(GameManager.StatusGame.Game);
        Assert.True(f.Game.isStatusGame_Game);
        Assert.Empty(spy.Log);

        // The log is still empty here, so "win 1" with no begin before it shows that the tutorial
        // status alone is enough for a win to count.
        f.Game.Change_Status(GameManager.StatusGame.tutorial);
        f.Game.Win();
        Assert.Equal(["win 1"], spy.Log);
    }
}
