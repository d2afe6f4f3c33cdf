using System.Globalization;
using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// The state machine of one level: it waits on the start screen, begins on the first touch and ends once, in a
/// win or a loss. Each step is told to the game through <see cref="OnGameBegin"/>, <see cref="OnGameWin"/> and
/// <see cref="OnGameLost"/>; the end also moves the stored progress (level number, running speed) and reports the
/// level to analytics. A new level is a new scene, so a new manager: nothing here is ever reset.
/// </summary>
public class GameManager : AbstractService<GameManager>, IOnTouchBegin, IStart
{
    /// <summary>Where the level stands.</summary>
    public enum StatusGame
    {
        beginScena = 0,
        tutorial = 1,
        Game = 5,
        Win = 10,
        Lost = 20,
    }

    /// <summary>The speed factor stays within these bounds, both included.</summary>
    public const float SpeedMin = 0.7f, SpeedMax = 1.5f;

    /// <summary>What a win adds to the speed factor, once the won level is past the first five.</summary>
    public const float SpeedWinStep = 0.05f;

    /// <summary>What a loss takes off the speed factor.</summary>
    public const float SpeedLostStep = 0.07f;

    /// <summary>Wins of levels up to this one leave the speed factor alone.</summary>
    public const int SpeedFreeLevels = 5;

    /// <summary>The score every game-finished report carries.</summary>
    public const int ReportScore = 10;

    [Inject] private ITouchManager touchManager = null!;

    private readonly ObserverList<IOnGameBegin> onGameBegin;
    private readonly ObserverList<IOnGameWin> onGameWin;
    private readonly ObserverList<IOnGameLost> onGameLost;

    [ReadOnly, NotSceneField] public StatusGame statusGame;
    [ReadOnly, NotSceneField] public bool isStatusGame_Game;

    /// <summary>The start-screen state, shown until the first touch.</summary>
    public SceneState StateBegin = null!;

    [Inject] private IDataMainManager dataMainManager = null!;
    [Inject] private ISceneStateManager sceneStateManager = null!;
    [Inject] private MoveUIManager moveUIManager = null!;

    public GameManager()
    {
        onGameBegin = new ObserverList<IOnGameBegin>();
        onGameWin = new ObserverList<IOnGameWin>();
        onGameLost = new ObserverList<IOnGameLost>();
    }

    /// <summary>Told when play begins.</summary>
    public ObserverList<IOnGameBegin> OnGameBegin => onGameBegin;

    /// <summary>Told when the level is won, with the won level's number.</summary>
    public ObserverList<IOnGameWin> OnGameWin => onGameWin;

    /// <summary>Told when the level is lost, with the lost level's number.</summary>
    public ObserverList<IOnGameLost> OnGameLost => onGameLost;

    /// <summary>Tweens the level starts at once (end screens, prompts, the tree) so that play does not grow the pools.</summary>
    public const int TweenCapacity = 500, SequenceCapacity = 200;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        TweenRunner.For(Engine).SetCapacity(TweenCapacity, SequenceCapacity);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnTouchBegin>(touchManager.OnTouchBegin);
    }

    /// <summary>Shows the start screen and reports the level as started.</summary>
    public void Start()
    {
        statusGame = StatusGame.beginScena;
        isStatusGame_Game = false;
        sceneStateManager.Push(StateBegin);
        var nLevel = Progress.Level(dataMainManager);
        Engine.Analytics.GameStarted(nLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Starts play; only the first call while the start screen waits has an effect.</summary>
    public void GameBegin()
    {
        if (statusGame != StatusGame.beginScena) return;
        statusGame = StatusGame.Game;
        isStatusGame_Game = true;
        sceneStateManager.Pop(StateBegin);
        foreach (var o in onGameBegin.Enumerate()) o.Do();
        moveUIManager.HideMove();
    }

    /// <summary>Ends the level as won: the next level is stored and saved, and past the first levels the tree gets faster.</summary>
    public void Win()
    {
        if (statusGame is not (StatusGame.tutorial or StatusGame.Game)) return;
        statusGame = StatusGame.Win;
        isStatusGame_Game = false;
        var nOldLevel = Progress.Level(dataMainManager);
        // The last level is played again: the number stays where every reader can show it.
        dataMainManager.SetDataMain(DataMainPeremen.nLevel, Math.Min(nOldLevel + 1, Progress.MaxLevel), false);
        foreach (var o in onGameWin.Enumerate()) o.Do(nOldLevel);
        moveUIManager.HideMove();
        if (nOldLevel > SpeedFreeLevels) ChangeSpeed(SpeedWinStep);
        dataMainManager.Save();
        Engine.Analytics.GameFinished(true, ReportScore, nOldLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Ends the level as lost: the level stays, the tree gets slower; nothing is saved until the next save.</summary>
    public void Lost()
    {
        if (statusGame != StatusGame.Game) return;
        statusGame = StatusGame.Lost;
        isStatusGame_Game = false;
        var nOldLevel = Progress.Level(dataMainManager);
        foreach (var o in onGameLost.Enumerate()) o.Do(nOldLevel);
        moveUIManager.HideMove();
        ChangeSpeed(-SpeedLostStep);
        Engine.Analytics.GameFinished(false, ReportScore, nOldLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Sets the status without telling anyone (for calls bound in scenes).</summary>
    public void Change_Status(StatusGame newStatusGame)
    {
        statusGame = newStatusGame;
        isStatusGame_Game = newStatusGame == StatusGame.Game;
    }

    /// <summary>Any touch begin tries to start play; where it landed does not matter.</summary>
    public void Do(Vector2 screenPoint, bool isUI) => GameBegin();

    private void ChangeSpeed(float step)
    {
        var speed = Progress.Speed(dataMainManager);
        dataMainManager.SetDataMain(DataMainPeremen.speed, Math.Clamp(speed + step, SpeedMin, SpeedMax), false);
    }
}
