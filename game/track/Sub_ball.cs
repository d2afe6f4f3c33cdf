using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// A ball of one palette colour that bounces in place with its own rhythm and height. Taken, it stops where it is
/// and hands its sphere to the tree, which carries it on the crown; the element stays behind without its visual.
/// </summary>
public class Sub_ball : AbstractSub, IStart
{
    [Inject] public GammaManager gammaManager = null!;

    /// <summary>The visible sphere: it bounces and is handed to the tree.</summary>
    public Transform transformSphere = null!;

    /// <summary>The sphere's renderer, found on its object when the ball is created.</summary>
    [NotSceneField] public MeshRenderer rendererSphere = null!;

    /// <summary>The ball's palette colour.</summary>
    [ReadOnly, NotSceneField] public int nGamma = -1;

    /// <summary>The bounce.</summary>
    [NotSceneField] public Sequence mySequence;

    /// <summary>
    /// The tree has taken it. Its trigger stays behind, and a tree that steers out and back in must not collect
    /// its colour a second time, so from then on it answers as no element.
    /// </summary>
    [ReadOnly, NotSceneField] public bool isTaken;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        rendererSphere = transformSphere.SceneObject.GetComponent<MeshRenderer>()!;
    }

    /// <summary>Gives the ball its palette colour; the field calls it right after making the ball.</summary>
    public void Init(int nGamma)
    {
        this.nGamma = nGamma;
        rendererSphere.Material!.Color = gammaManager.Get_color(nGamma);
    }

    /// <summary>Starts an endless bounce from just above the ground to a height of its own, at a pace of its own.</summary>
    public void Start()
    {
        var d = Rand.Float(0.5f, 1f);
        var h = Rand.Float(0.5f, 1f);
        var p = transformSphere.LocalPosition;
        transformSphere.LocalPosition = p with { Y = 0.05f };
        mySequence = Tween.Sequence()
            .Append(transformSphere.TweenLocalMoveY(h, d).SetEase(Ease.OutQuad))
            .Append(transformSphere.TweenLocalMoveY(0.05f, d).SetEase(Ease.InQuad))
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Stops the bounce where the sphere is and hands out the colour and the sphere.</summary>
    public (int nGamma, Transform transformSphere) Get_infoGate()
    {
        mySequence.Kill();
        isTaken = true;
        return (nGamma, transformSphere);
    }

    /// <inheritdoc/>
    public override SubManager.TipeSub PLcrashed() => isTaken ? SubManager.TipeSub.not : SubManager.TipeSub.ball;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        mySequence.Kill();
        base.OnDestroy();
    }
}
