using System.Numerics;
using Loam.Tweening;

namespace Graft;

// The saw cut: one side of the trunk is replaced by a half of the good or the bad target tree. The new half grows out
// of the trunk's nearest points into its own shape while the trunk's side is pressed onto the saw plane; the second
// cut shrinks what is left of the trunk into a point and hides it.
public partial class PL_MeshTree
{
    /// <summary>How far each half reaches across the saw plane, so that no gap shows between the two halves.</summary>
    public const float HalfOverlap = 0.01f;

    /// <summary>Where the remaining trunk shrinks to at the second cut.</summary>
    public static readonly Vector3 TrunkVanishPoint = new(0, 0.5f, 0);

    /// <summary>
    /// One saw cut on the right side when <paramref name="isRight"/>, else the left: a fresh half of the good or the
    /// bad tree, no taller than the growth reached so far, morphs in over <paramref name="dur"/> seconds after
    /// <paramref name="delay"/> seconds, and the leaves burst toward the cut side when it starts.
    /// </summary>
    public void Pila(bool isGoodTree, bool isRight, float dur, float delay)
    {
        var index = isRight ? 1 : 0;
        var half = new TreeHalf();
        treeHalfS[index] = half;
        isTreeHalfS[index] = true;
        half.CreatTree(levelManager.Get_MeshTarget(isGoodTree), GOB_treeHalf[index]);
        if (myCOUNT_BONUS_NOW < levelManager.countBonusWater)
            half.Set_height((float)myCOUNT_BONUS_NOW / levelManager.countBonusWater);
        half.index = index;
        half.isGood = isGoodTree;
        half.isRight = isRight;
        Set_NewPos_treeHalf(half);
        numberTransform++;

        // The morph addresses the side's slot, not this half: a newer half on the same side takes over the tween.
        var morph = index == 1
            ? Tween.To(this, static t => t.treeHalfS[1].KOF_TRANSFORM, static (t, k) => t.Morph(1, k), 1f, dur)
                .OnStart(this, static t => t.pl_Main.pl_Leaves.ShowLeaves(true))
            : Tween.To(this, static t => t.treeHalfS[0].KOF_TRANSFORM, static (t, k) => t.Morph(0, k), 1f, dur)
                .OnStart(this, static t => t.pl_Main.pl_Leaves.ShowLeaves(false));
        morph.SetDelay(delay);
    }

    private void Morph(int index, float k)
    {
        treeHalfS[index].KOF_TRANSFORM = k;
        Pila_Update_TreeHalf(treeHalfS[index]);
    }

    /// <summary>
    /// Freezes the trunk's current shape as its target, gives each group of the new half a start on the trunk's
    /// surface (or at the foot for groups across the plane, which end flat on the plane) and shows the half there.
    /// </summary>
    private void Set_NewPos_treeHalf(TreeHalf treeHalf)
    {
        var trunk = treeBegin;
        for (var g = 0; g < trunk.COUNT_GROUP; g++) trunk.groupV_TARGET[g] = trunk.vertices[trunk.groupV[g][0]];

        for (var i = 0; i < treeHalf.COUNT_GROUP; i++)
        {
            var t = treeHalf.groupV_TARGET[i];
            var stays = treeHalf.isRight ? t.X > -HalfOverlap : t.X < HalfOverlap;
            if (stays)
            {
                treeHalf.groupV_SRART[i] = NearestTrunkPoint(t, treeHalf.isRight);
            }
            else
            {
                treeHalf.groupV_SRART[i] = Vector3.Zero;
                treeHalf.groupV_TARGET[i] = new Vector3(treeHalf.isRight ? -HalfOverlap : HalfOverlap, t.Y, 0);
            }
        }

        for (var i = 0; i < treeHalf.COUNT_GROUP; i++) treeHalf.Set_group(i, treeHalf.groupV_SRART[i]);
        treeHalf.Set_mesh();
        GOB_treeHalf[treeHalf.index].SetActive(true);
        etapTree = EtapTree.cut_need;
    }

    // Height differences count double, so a half's point grows out of the trunk at about its own height.
    private Vector3 NearestTrunkPoint(Vector3 t, bool isRight)
    {
        var trunk = treeBegin.groupV_TARGET;
        var best = float.MaxValue;
        var point = Vector3.Zero;
        for (var g = 0; g < trunk.Count; g++)
        {
            var p = trunk[g];
            if (isRight ? p.X < -HalfOverlap : p.X > HalfOverlap) continue;
            var dx = p.X - t.X;
            var dy = 2f * (p.Y - t.Y);
            var dz = p.Z - t.Z;
            var d = dx * dx + dy * dy + dz * dz;
            if (d < best)
            {
                best = d;
                point = p;
            }
        }
        return point;
    }

    /// <summary>One morph step at the half's progress: the half toward its shape, the trunk onto the plane or into a point.</summary>
    private void Pila_Update_TreeHalf(TreeHalf treeHalf)
    {
        var k = treeHalf.KOF_TRANSFORM;
        var kc = Math.Clamp(k, 0f, 1f);
        for (var i = 0; i < treeHalf.COUNT_GROUP; i++)
        {
            var s = treeHalf.groupV_SRART[i];
            treeHalf.Set_group(i, s + (treeHalf.groupV_TARGET[i] - s) * kc);
        }
        treeHalf.Set_mesh();

        var trunk = treeBegin;
        if (numberTransform == 1)
        {
            for (var g = 0; g < trunk.COUNT_GROUP; g++)
            {
                var t = trunk.groupV_TARGET[g];
                if (treeHalf.isRight ? t.X >= 0 : t.X <= 0)
                    trunk.Set_group(g, new Vector3(float.Lerp(t.X, 0f, kc), t.Y, t.Z));
            }
        }
        else
        {
            for (var g = 0; g < trunk.COUNT_GROUP; g++)
            {
                var t = trunk.groupV_TARGET[g];
                trunk.Set_group(g, t + (TrunkVanishPoint - t) * kc);
            }
        }
        trunk.Set_mesh();

        if (numberTransform == 2 && k == 1f)
        {
            etapTree = EtapTree.cut_end;
            GOB_treeBegin.SetActive(false);
        }
    }
}
