using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// The player service: it owns the player's status and tells every change to <see cref="OnPL_Change_StatusPL"/>,
/// follows the game flow (begin, win, lost), keeps the toxic count and the toppers taken, and holds the player's
/// sibling components so that they reach each other through it. The siblings are the first of their class on the
/// player root or below it, found when the service is created.
/// </summary>
public class PL_Main : AbstractService<PL_Main>, IOnGameBegin, IOnGameLost, IOnGameWin
{
    /// <summary>Where the player stands.</summary>
    public enum StatusPL
    {
        standStart = 0,
        run = 10,
        finish = 15,
        lost = 20,
        win = 30,
    }

    [Inject] public GameManager gameManager = null!;
    [Inject] public TextureTreeManager textureTreeManager = null!;
    [Inject] public ResultManager resultManager = null!;

    [NotSceneField] public PL_Mesh pl_Mesh = null!;
    [NotSceneField] public PL_MeshTurn pl_MeshTurn = null!;
    [NotSceneField] public PL_Control pl_Control = null!;
    [NotSceneField] public PL_MeshTree pl_MeshTree = null!;
    [NotSceneField] public PL_MoveTurn pl_MoveTurn = null!;
    [NotSceneField] public PL_Leaves pl_Leaves = null!;
    [NotSceneField] public PLDO_ball plDO_ball = null!;

    private readonly ObserverList<IOnPL_Change_StatusPL> onPL_Change_StatusPL = new();

    [ReadOnly, NotSceneField] public StatusPL statusPL = StatusPL.standStart;
    [ReadOnly, NotSceneField] public bool isStatusPL_run;

    /// <summary>Registration numbers of the toppers taken, in the order taken.</summary>
    [NotSceneField] public List<int> nTop_allTakeTop = new();

    /// <summary>Toxic patches entered.</summary>
    [ReadOnly, NotSceneField] public int countToxic;

    /// <summary>The status observers.</summary>
    public ObserverList<IOnPL_Change_StatusPL> OnPL_Change_StatusPL => onPL_Change_StatusPL;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        pl_Mesh = GetComponentInChildren<PL_Mesh>(true)!;
        pl_MeshTurn = GetComponentInChildren<PL_MeshTurn>(true)!;
        pl_Control = GetComponentInChildren<PL_Control>(true)!;
        pl_MeshTree = GetComponentInChildren<PL_MeshTree>(true)!;
        pl_MoveTurn = GetComponentInChildren<PL_MoveTurn>(true)!;
        pl_Leaves = GetComponentInChildren<PL_Leaves>(true)!;
        plDO_ball = GetComponentInChildren<PLDO_ball>(true)!;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnGameBegin>(gameManager.OnGameBegin);
        Observe<IOnGameLost>(gameManager.OnGameLost);
        Observe<IOnGameWin>(gameManager.OnGameWin);
    }

    /// <summary>Play began: the tree starts riding, but only from the start.</summary>
    void IOnGameBegin.Do()
    {
        if (statusPL == StatusPL.standStart) Change_DoStatus(StatusPL.run);
    }

    /// <summary>The level was lost, whatever the player was doing.</summary>
    void IOnGameLost.Do(int nOldLevel) => Change_DoStatus(StatusPL.lost);

    /// <summary>The level was won, whatever the player was doing.</summary>
    void IOnGameWin.Do(int nOldLevel) => Change_DoStatus(StatusPL.win);

    /// <summary>Toxic hits from this count on lose the level.</summary>
    public const int ToxicLost = 5;

    /// <summary>Seconds of the glide to the centre and of the crown's growth to full size at the finish.</summary>
    public const float FinishGlide = 0.7f;

    /// <summary>Real seconds from the finish line to the result evaluation.</summary>
    public const float FinishResultDelay = 0.7f;

    /// <summary>
    /// One toxic hit: the trunk's toxic overlay fades to a fifth more opacity per hit, and the fifth hit (and every
    /// later one) loses the level; whether a late loss still counts is the game flow's decision.
    /// </summary>
    public void PlusToxic()
    {
        countToxic++;
        textureTreeManager.Set_treeFire(countToxic / (float)ToxicLost);
        if (countToxic >= ToxicLost) gameManager.Lost();
    }

    /// <summary>
    /// The finish line: the tree slows to a stop, glides to the centre line, its crown grows to full size and then
    /// spins, the balls are mirrored onto the back of the crown, and 0.7 s of real time later the result evaluation
    /// scores it. The delayed evaluation is not kept and cannot be cancelled.
    /// </summary>
    public void OnFinish()
    {
        Change_DoStatus(StatusPL.finish);
        pl_MoveTurn.GoTo_gate(0, FinishGlide);
        pl_MeshTree.Finish(FinishGlide);
        plDO_ball.Finish();
        Tween.Delay(FinishResultDelay, this, static self => self.resultManager.AnalizFinish(self), unscaled: true);
    }

    /// <summary>
    /// Sets the status and tells every observer, even when it did not change. The cached run flag follows only
    /// after all observers returned, so during the pass they still read the previous flag.
    /// </summary>
    public void Change_DoStatus(StatusPL newStatusPL)
    {
        var old = statusPL;
        statusPL = newStatusPL;
        foreach (var o in onPL_Change_StatusPL.Enumerate()) o.Do(old, newStatusPL);
        isStatusPL_run = statusPL == StatusPL.run;
    }
}
