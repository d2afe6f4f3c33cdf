using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// The player's visible tree: the trunk grown from the level's sapling, the two halves that saw gates put in place
/// of the trunk's sides, the crown root that carries every tree part and decoration, and the stem below the crown.
/// </summary>
/// <remarks>
/// Growth: every weld group of the trunk sits at its full-size position scaled by its growth value over
/// <see cref="myETAPOV_ROSTA_ONE_V"/>. Each water drop raises the needed value of random groups, lowest stages first,
/// by a budget sized so that the level's expected drops hand out enough stages for the full model; the per-frame
/// step lets each group run up to its needed value at <see cref="SPEED_ROST"/> stages per second. The trunk and half
/// objects are expected under the crown root with the identity transform: decorations are placed in the crown root's
/// space from the parts' model coordinates.
/// </remarks>
public partial class PL_MeshTree : AbstractBehaviour, IOnUpdate, IStart
{
    /// <summary>The tree's phase.</summary>
    public enum EtapTree
    {
        not = 0,
        rost_need = 10,
        rost_end = 11,
        cut_need = 21,
        cut_end = 22,
    }

    [Inject] public LevelManager levelManager = null!;
    [Inject] public PL_Main pl_Main = null!;
    [Inject] public ISceneState sceneState = null!;

    /// <summary>Current phase.</summary>
    [ReadOnly, NotSceneField] public EtapTree etapTree = EtapTree.not;

    /// <summary>The crown root: the root of the visible tree; toppers and balls hang from it.</summary>
    public SceneObject GOB_allTree = null!;

    /// <summary>Shows the trunk.</summary>
    public SceneObject GOB_treeBegin = null!;

    /// <summary>Show the left (0) and the right (1) half.</summary>
    public SceneObject[] GOB_treeHalf = [];

    /// <summary>The stem model below the crown, rescaled with growth.</summary>
    public SceneObject GOB_trunk = null!;

    /// <summary>The trunk, made on the first frame.</summary>
    [NotSceneField] public Tree treeBegin = null!;

    /// <summary>The current left and right half.</summary>
    [NotSceneField] public TreeHalf[] treeHalfS = null!;

    /// <summary>A half exists on that side.</summary>
    [NotSceneField] public bool[] isTreeHalfS = null!;

    /// <summary>Growth stages of one group from nothing to full size.</summary>
    public int myETAPOV_ROSTA_ONE_V = 7;

    /// <summary>Stages of the whole trunk.</summary>
    [NotSceneField] public int myETAPOV_ROSTA_ALL;

    /// <summary>One stage as a fraction of full size.</summary>
    [NotSceneField] public float myWIDTH_ETAPOV_0_1;

    /// <summary>Stages handed out per water drop; 0 until the level knows its drop count.</summary>
    [NotSceneField] public int myCOUNT_ROSTA_in_ONE_BONUS;

    /// <summary>Water drops taken so far.</summary>
    [ReadOnly, NotSceneField] public int myCOUNT_BONUS_NOW;

    /// <summary>Some group is still below its needed value.</summary>
    [NotSceneField] public bool isNEED_ROSTA;

    /// <summary>Growth speed in stages per second.</summary>
    public float SPEED_ROST = 5f;

    /// <summary>Saw cuts made so far.</summary>
    [NotSceneField] public int numberTransform;

    /// <summary>The finish spin.</summary>
    private Sequence mySequence;

    /// <summary>Random picks per stage level of one drop before the rest of its budget moves on.</summary>
    public const int PicksPerLevel = 300;

    /// <summary>Seconds after the first frame at which the per-drop budget is computed.</summary>
    public const float BudgetDelay = 0.5f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        treeHalfS = new TreeHalf[2];
        isTreeHalfS = new bool[2];
        GOB_treeHalf[0].SetActive(false);
        GOB_treeHalf[1].SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnUpdate>(sceneState.OnUpdate);
    }

    /// <inheritdoc/>
    public void Start()
    {
        treeBegin = new Tree();
        treeBegin.CreatTree(levelManager.Get_MeshBegin(), GOB_treeBegin);
        etapTree = EtapTree.rost_need;
        myETAPOV_ROSTA_ALL = myETAPOV_ROSTA_ONE_V * treeBegin.COUNT_GROUP;
        myWIDTH_ETAPOV_0_1 = 1f / myETAPOV_ROSTA_ONE_V;
        SetMeshRost();
        SetTrunkRost(false);
        // The catalogue counts the track's drops on its own first frame, which may run after this one.
        Tween.Delay(BudgetDelay, this, static t =>
            t.myCOUNT_ROSTA_in_ONE_BONUS = (int)MathF.Ceiling((float)t.myETAPOV_ROSTA_ALL / t.levelManager.countBonusWater));
    }

    /// <summary>The per-frame growth step, while some group is still growing.</summary>
    public void Do(float deltaTime)
    {
        if (!isNEED_ROSTA || etapTree != EtapTree.rost_need) return;
        UpdateROSTA();
        SetMeshRost();
    }

    private void SetMeshRost()
    {
        var tree = treeBegin;
        var scale = myWIDTH_ETAPOV_0_1;
        for (var g = 0; g < tree.COUNT_GROUP; g++)
            tree.Set_group(g, tree.groupV_TARGET[g] * (scale * tree.groupV_ROSTA_now[g]));
        tree.Set_mesh();
    }

    private void UpdateROSTA()
    {
        isNEED_ROSTA = false;
        var now = treeBegin.groupV_ROSTA_now;
        var need = treeBegin.groupV_ROSTA_need;
        var step = Time.DeltaTime * SPEED_ROST;
        for (var g = 0; g < treeBegin.COUNT_GROUP; g++)
        {
            if (!(now[g] < need[g])) continue;
            var v = now[g] + step;
            if (v > need[g]) v = need[g];
            now[g] = v;
            isNEED_ROSTA = true;
        }
        if (!isNEED_ROSTA && myCOUNT_BONUS_NOW >= levelManager.countBonusWater) etapTree = EtapTree.rost_end;
    }

    /// <summary>
    /// One water drop: raises the needed growth of random groups, one stage level after the other, until the drop's
    /// budget is spent; then the stem and crown follow the new drop count.
    /// </summary>
    public void PlusBonus()
    {
        float budget = myCOUNT_ROSTA_in_ONE_BONUS;
        var need = treeBegin.groupV_ROSTA_need;
        var count = treeBegin.COUNT_GROUP;
        // A mesh without vertices has nothing to grow.
        if (count > 0)
        {
            for (var s = 1; s <= myETAPOV_ROSTA_ONE_V; s++)
            {
                for (var pick = 0; pick < PicksPerLevel; pick++)
                {
                    var g = Rand.Int(count);
                    if (s > need[g])
                    {
                        need[g] += 1;
                        budget -= 1;
                    }
                    if (budget < 1) break;
                }
            }
        }
        isNEED_ROSTA = true;
        myCOUNT_BONUS_NOW++;
        SetTrunkRost(true);
    }

    /// <summary>Crown height and stem scale for the drops taken so far: the stem widens and shortens as the tree grows.</summary>
    private void SetTrunkRost(bool isDoTwen)
    {
        var t = Math.Clamp((float)myCOUNT_BONUS_NOW / levelManager.countBonusWater, 0f, 1f);
        var y = float.Lerp(0.27f, 0.12f, t);
        var scale = new Vector3(float.Lerp(0.1f, 1f, t), float.Lerp(1f, 0.5f, t), float.Lerp(0.1f, 1f, t));
        var crown = GOB_allTree.Transform;
        var stem = GOB_trunk.Transform;
        crown.KillTweens();
        stem.KillTweens();
        if (isDoTwen)
        {
            crown.TweenLocalMoveY(y, 1f);
            stem.TweenScale(scale, 1f);
        }
        else
        {
            crown.LocalPosition = new Vector3(0, y, 0);
            stem.LocalScale = scale;
        }
    }

    /// <summary>Height of the top of the tree in the crown root's space: the left half if any, else the right half, else the trunk.</summary>
    public float Get_topPoint()
    {
        Tree part = isTreeHalfS[0] ? treeHalfS[0] : isTreeHalfS[1] ? treeHalfS[1] : treeBegin;
        return Get_topPoint(part);
    }

    private static float Get_topPoint(Tree tree)
    {
        var top = float.MinValue;
        var v = tree.vertices;
        for (var i = 0; i < v.Count; i++)
            if (v[i].Y > top) top = v[i].Y;
        return top;
    }

    /// <summary>Colliders from the parts' current shapes: the halves once one exists, the trunk before.</summary>
    public void Set_Collider()
    {
        if (isTreeHalfS[0]) treeHalfS[0].Creat_Collider();
        if (isTreeHalfS[1]) treeHalfS[1].Creat_Collider();
        if (!isTreeHalfS[0] && !isTreeHalfS[1]) treeBegin.Creat_Collider();
    }

    /// <summary>The planar UV mapping on every part (each part maps itself once).</summary>
    public void Set_UV()
    {
        if (isTreeHalfS[0]) treeHalfS[0].Set_UV();
        if (isTreeHalfS[1]) treeHalfS[1].Set_UV();
        treeBegin.Set_UV();
    }

    /// <summary>The finish: the crown scales to full size in <paramref name="dur"/> seconds, then spins without end.</summary>
    public void Finish(float dur)
    {
        GOB_allTree.Transform.TweenScale(Vector3.One, dur);
        Tween.Delay(dur, this, static t => t.StartSpin(), unscaled: true);
    }

    /// <summary>One turn in three linear thirds of 1.5 s each, repeated without end.</summary>
    private void StartSpin()
    {
        var crown = GOB_allTree.Transform;
        mySequence = Tween.Sequence();
        for (var i = 0; i < 3; i++)
            mySequence.Append(crown.TweenLocalRotateBy(new Vector3(0, 120, 0), 1.5f).SetEase(Ease.Linear));
        mySequence.SetLoops(-1, LoopType.Restart);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        mySequence.Kill();
        base.OnDestroy();
    }
}
