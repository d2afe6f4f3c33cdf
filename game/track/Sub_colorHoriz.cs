using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// A horizontal colour gate: each opening shows one stripe, a row of the trunk's grid, in one palette colour. The
/// good opening takes a row and a good colour from the catalogue (distinct across the level) and reports its grid as
/// part of the target; the bad opening paints any row in any palette colour.
/// </summary>
public class Sub_colorHoriz : Sub_color, IStart
{
    [Inject] public LevelManager levelManager = null!;
    [Inject] public GammaManager gammaManager = null!;

    /// <summary>The left opening; its local x is where the tree is steered when it takes it.</summary>
    public Transform gateLeft = null!;

    /// <summary>The right opening.</summary>
    public Transform gateRight = null!;

    /// <summary>The stripe of each grid row on the left opening, rows 0 to 2; one is shown.</summary>
    public SceneObject[] GOB_leftS = [];

    /// <summary>The stripe of each grid row on the right opening.</summary>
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
            a = levelManager.Get_colorIndexHorizontal();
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

        arrColor[3 * a] = b;
        arrColor[3 * a + 1] = b;
        arrColor[3 * a + 2] = b;
    }

    /// <inheritdoc/>
    public override (int[] arrColor, bool isRight, float posX) Get_infoGate(float posLocalX) =>
        posLocalX > 0 ? (arrColor_right, true, gateRight.LocalPosition.X) : (arrColor_left, false, gateLeft.LocalPosition.X);

    /// <inheritdoc/>
    public override void HideLine(bool isRight)
    {
        foreach (var stripe in isRight ? GOB_rightS : GOB_leftS)
            stripe.GetComponent<MeshRenderer>()?.Material?.TweenFade(0f, 0.3f);
    }

    /// <inheritdoc/>
    public override SubManager.TipeSub PLcrashed() => SubManager.TipeSub.color;
}
