using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// A topper on the track: a model and material of its own from the level's topper table, spinning steadily until
/// the tree takes it and it jumps onto the crown. It registers with the catalogue when it is created, so that every
/// topper is known before the catalogue picks the target among them.
/// </summary>
public class Sub_top : AbstractSub, IStart
{
    [Inject] public LevelManager levelManager = null!;

    /// <summary>The visible topper: it spins and is handed to the tree.</summary>
    public SceneObject GOB_vizual = null!;

    /// <summary>The topper's renderer, found on <see cref="GOB_vizual"/> when the element is created.</summary>
    [NotSceneField] public MeshRenderer rendererVizual = null!;

    /// <summary>The topper's mesh filter, found on <see cref="GOB_vizual"/> when the element is created.</summary>
    [NotSceneField] public MeshFilter meshFilterVizual = null!;

    /// <summary>The topper's registration number with the catalogue.</summary>
    [ReadOnly, NotSceneField] public int nListAllTop = -1;

    /// <summary>The spin.</summary>
    [NotSceneField] public Sequence mySequence;

    /// <summary>
    /// The tree has taken it. Its trigger stays behind, and a tree that steers out and back in must not collect
    /// its number a second time, so from then on it answers as no element.
    /// </summary>
    [ReadOnly, NotSceneField] public bool isTaken;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        rendererVizual = GOB_vizual.GetComponent<MeshRenderer>()!;
        meshFilterVizual = GOB_vizual.GetComponent<MeshFilter>()!;
        var (n, mesh, material) = levelManager.Get_top();
        nListAllTop = n;
        rendererVizual.Material = material;
        meshFilterVizual.Mesh = mesh;
    }

    /// <summary>Turns the topper to a random heading and spins it at 80 degrees a second without end.</summary>
    public void Start()
    {
        var vizual = GOB_vizual.Transform;
        vizual.Rotation = Loam.Angles.FromEuler(0, Rand.Float(360f), 0);
        mySequence = Tween.Sequence()
            .Append(vizual.TweenLocalRotateBy(new System.Numerics.Vector3(0, 120, 0), 1.5f).SetEase(Ease.Linear))
            .Append(vizual.TweenLocalRotateBy(new System.Numerics.Vector3(0, 120, 0), 1.5f).SetEase(Ease.Linear))
            .Append(vizual.TweenLocalRotateBy(new System.Numerics.Vector3(0, 120, 0), 1.5f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Stops the spin and hands out the registration number and the visual.</summary>
    public (int nListAllTop, Transform vizual) Get_infoGate()
    {
        mySequence.Kill();
        isTaken = true;
        return (nListAllTop, GOB_vizual.Transform);
    }

    /// <inheritdoc/>
    public override SubManager.TipeSub PLcrashed() => isTaken ? SubManager.TipeSub.not : SubManager.TipeSub.top;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        mySequence.Kill();
        base.OnDestroy();
    }
}
