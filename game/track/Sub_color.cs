using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// A colour gate: two openings, each with one coloured stripe; the opening the tree takes decides which cells of
/// the trunk's 3 × 3 grid are painted in which palette colour. The good opening takes a line and a good colour from
/// the catalogue (distinct across the level) and reports its grid as part of the target; the bad opening paints any
/// line in any palette colour. The horizontal gate paints rows, the vertical gate columns.
/// </summary>
public abstract class Sub_color : AbstractSub, IStart
{
    [Inject] public LevelManager levelManager = null!;
    [Inject] public GammaManager gammaManager = null!;

    /// <summary>The left opening; its local x is where the tree is steered when it takes it.</summary>
    public Transform gateLeft = null!;

    /// <summary>The right opening.</summary>
    public Transform gateRight = null!;

    /// <summary>The stripe of each grid line (row or column) on the left opening, 0 to 2; one is shown.</summary>
    public SceneObject[] GOB_leftS = [];

    /// <summary>The stripe of each grid line on the right opening.</summary>
    public SceneObject[] GOB_rightS = [];

    /// <summary>The right opening carries the good colour.</summary>
    [ReadOnly, NotSceneField] public bool isRightGood;

    /// <summary>The grid the left opening paints, -1 for cells it leaves alone.</summary>
    [ReadOnly, NotSceneField] public int[] arrColor_left = [];

    /// <summary>The grid the right opening paints.</summary>
    [ReadOnly, NotSceneField] public int[] arrColor_right = [];

    /// <summary>Draws both openings and reports the good one's grid, at this gate's place on the track, to the catalogue.</summary>
    public void Start()
    {
        arrColor_left = [-1, -1, -1, -1, -1, -1, -1, -1, -1];
        arrColor_right = [-1, -1, -1, -1, -1, -1, -1, -1, -1];
        isRightGood = Rand.Bool(50);
        SetGate(GOB_leftS, !isRightGood, ref arrColor_left);
        SetGate(GOB_rightS, isRightGood, ref arrColor_right);
        levelManager.Add_newColorTarget(isRightGood ? arrColor_right : arrColor_left, Transform.Position.Z);
    }

    private void SetGate(SceneObject[] GOB_S, bool is_Good, ref int[] arrColor)
    {
        int a, b;
        if (is_Good)
        {
            a = Get_goodLine();
            b = levelManager.Get_nGamma_good();
        }
        else
        {
            a = Rand.Int(3);
            b = Rand.Int(gammaManager.gammaS.Length);
        }

        for (var i = 0; i < GOB_S.Length; i++) GOB_S[i].SetActive(i == a);
        var color = gammaManager.Get_color(b);
        foreach (var r in GOB_S[a].GetComponentsInChildren<MeshRenderer>(true))
        {
            var material = r.Material!;
            material.Color = color.WithAlpha(material.Color.A);
        }

        var (c0, c1, c2) = Cells(a);
        arrColor[c0] = b;
        arrColor[c1] = b;
        arrColor[c2] = b;
    }

    /// <summary>The row or column the good opening paints, drawn from the catalogue.</summary>
    protected abstract int Get_goodLine();

    /// <summary>The three cells (3 × row + column) of grid line <paramref name="line"/>.</summary>
    protected abstract (int, int, int) Cells(int line);

    /// <summary>
    /// The grid the opening at the tree's lateral position paints (palette indices, -1 for cells it leaves alone),
    /// whether it is the right opening, and the opening's local x. Only <paramref name="posLocalX"/> above 0 is the
    /// right opening.
    /// </summary>
    public (int[] arrColor, bool isRight, float posX) Get_infoGate(float posLocalX) =>
        posLocalX > 0 ? (arrColor_right, true, gateRight.LocalPosition.X) : (arrColor_left, false, gateLeft.LocalPosition.X);

    /// <summary>Fades out every stripe of the right or the left opening over 0.3 s.</summary>
    public void HideLine(bool isRight)
    {
        foreach (var stripe in isRight ? GOB_rightS : GOB_leftS)
            stripe.GetComponent<MeshRenderer>()?.Material?.TweenFade(0f, 0.3f);
    }

    /// <inheritdoc/>
    public override SubManager.TipeSub PLcrashed() => SubManager.TipeSub.color;
}
