using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Graft;

/// <summary>
/// Scores the finished tree against the level's target and shows it: the score is the product of six penalties
/// (growth, saw halves, trunk colours, balls, toppers, toxic hits) raised to a floor of 0.1; the bar fills to it
/// in 2 s of game time, and 4 s of real time after the evaluation began the game flow is told a win (score of at
/// least 0.5) or a loss. Called once per level, by the player's finish.
/// </summary>
public class ResultManager : AbstractService<ResultManager>
{
    /// <summary>The lowest score shown; a tree that missed everything still gets it.</summary>
    public const float ScoreFloor = 0.1f;

    /// <summary>Scores from this one up win.</summary>
    public const float WinScore = 0.5f;

    /// <summary>Game-time seconds the bar takes to fill.</summary>
    public const float FillSeconds = 2f;

    /// <summary>Real seconds from the evaluation to the verdict.</summary>
    public const float VerdictSeconds = 4f;

    [Inject] public ISceneStateManager sceneStateManager = null!;
    [Inject] public LevelManager levelManager = null!;
    [Inject] public TextureTreeManager textureTreeManager = null!;
    [Inject] public GameManager gameManager = null!;

    /// <summary>The result screen's state.</summary>
    public SceneState StateResult = null!;

    [NotSceneField] public Slider mySlider = null!;
    [NotSceneField] public Image fillRect = null!;
    [NotSceneField] public Text procentText = null!;

    /// <summary>The bar's colour at 0.</summary>
    [NotSceneField] public readonly Color colorStart = new(1, 0, 0, 1);

    /// <summary>The bar's colour at 1.</summary>
    [NotSceneField] public readonly Color colorEnd = new(0, 1, 0, 1);

    /// <summary>The value the bar shows now.</summary>
    [ReadOnly, NotSceneField] public float now;

    /// <summary>The final score of this evaluation.</summary>
    [ReadOnly, NotSceneField] public float target;

    // "0%" to "100%", so that the filling bar writes its text without making strings.
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(static i => i + "%").ToArray();

    /// <inheritdoc/>
    /// <remarks>
    /// A manager without its screen (a bare service in a test level) still scores and delivers the verdict; it
    /// only has nothing to show.
    /// </remarks>
    protected override void Awake()
    {
        base.Awake();
        mySlider = GetComponentInChildren<Slider>(true)!;
        fillRect = mySlider?.FillRect?.SceneObject.GetComponent<Image>()!;
        procentText = GetComponentInChildren<Text>(true)!;
        if (mySlider is null || fillRect is null || procentText is null || StateResult is null)
            DebugOnly.Warn($"{nameof(ResultManager)} on '{SceneObject.Path}' has no complete result screen (state, slider with a fill image, text): the result is scored but not shown.");
    }

    /// <summary>
    /// Scores the run of <paramref name="pl_Main"/>, shows the result screen with the bar filling to the score and
    /// delivers the verdict to the game flow four real seconds later.
    /// </summary>
    public void AnalizFinish(PL_Main pl_Main)
    {
        var tree = pl_Main.pl_MeshTree;
        var score = Score(
            tree.myCOUNT_BONUS_NOW, levelManager.countBonusWater,
            levelManager.isNeedMesh, tree.isTreeHalfS, tree.treeHalfS,
            levelManager.targetColor, textureTreeManager.now_arrColor,
            levelManager.nGammaBall, pl_Main.plDO_ball.nGamma_allTakeBall,
            levelManager.Target_nListAllTop, pl_Main.nTop_allTakeTop,
            pl_Main.countToxic);

        if (StateResult is not null) sceneStateManager.Push(StateResult);
        target = score;
        now = 0;
        Tween.To(this, static r => r.now, static (r, v) =>
            {
                r.now = v;
                r.Set_Slider(v);
            }, target, FillSeconds)
            .SetEase(Ease.Linear);
        Tween.Delay(VerdictSeconds, this, static r =>
        {
            if (r.target < WinScore) r.gameManager.Lost();
            else r.gameManager.Win();
        }, unscaled: true);
    }

    /// <summary>
    /// The score of a grown tree: growth × shape × colour × balls × toppers × toxic, in that order, clamped to
    /// [0.1, 1]. A half never replaced counts as a bad one; a cell unset (-1) in either grid counts as the base
    /// colour 0; missing the target ball or topper costs nothing, every other one taken does.
    /// </summary>
    public static float Score(
        int countBonusNow, int countBonusWater,
        bool isNeedMesh, bool[] isTreeHalfS, TreeHalf?[] treeHalfS,
        int[] targetColor, int[] nowColor,
        int nGammaBall, IReadOnlyList<int> nGamma_allTakeBall,
        int target_nListAllTop, IReadOnlyList<int> nTop_allTakeTop,
        int countToxic)
    {
        var growth = Clamp01((float)countBonusNow / countBonusWater);

        var shape = 1f;
        if (isNeedMesh)
        {
            shape = IsGoodHalf(isTreeHalfS, treeHalfS, 0) ? 0.55f : 0.1f;
            if (IsGoodHalf(isTreeHalfS, treeHalfS, 1)) shape += 0.45f;
        }

        // No lower clamp: nine wrong cells leave 0.55.
        var colour = 1f;
        for (var i = 0; i < 9; i++)
        {
            var want = targetColor[i] < 0 ? 0 : targetColor[i];
            var got = nowColor[i] < 0 ? 0 : nowColor[i];
            if (want != got) colour -= 0.05f;
        }

        var balls = 1f;
        for (var i = 0; i < nGamma_allTakeBall.Count; i++)
            if (nGamma_allTakeBall[i] != nGammaBall) balls -= 0.01f;
        balls = Clamp01(balls);

        var toppers = 1f;
        for (var i = 0; i < nTop_allTakeTop.Count; i++)
            if (nTop_allTakeTop[i] != target_nListAllTop) toppers -= 0.25f;
        toppers = Clamp01(toppers);

        var toxic = Clamp01(1f - countToxic / 10f);

        return Math.Clamp(growth * shape * colour * balls * toppers * toxic, ScoreFloor, 1f);
    }

    private static bool IsGoodHalf(bool[] isTreeHalfS, TreeHalf?[] treeHalfS, int i) =>
        isTreeHalfS[i] && treeHalfS[i] is { isGood: true };

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    private void Set_Slider(float velue)
    {
        if (mySlider is null) return;
        mySlider.Value = velue;
        var color = Color.Lerp(colorStart, colorEnd, velue);
        if (fillRect is not null) fillRect.Color = color;
        if (procentText is null) return;
        var percent = (int)MathF.Round(velue * 100f);
        procentText.Value = (uint)percent < (uint)Percents.Length ? Percents[percent] : percent + "%";
        procentText.Color = color;
    }
}
