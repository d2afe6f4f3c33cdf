using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// Slides the steered mesh holder sideways inside the corridor, consuming the pending offset at a limited rate:
/// a small offset lands in one frame, a larger one moves at the nominal rate and then brakes softly until the
/// rest is negligible. A corridor wall drops whatever is pending. At gates a short tween snaps the tree into the
/// chosen opening and steering stays locked until the tree leaves the gate.
/// </summary>
public class PL_MoveTurn : AbstractBehaviour, IOnUpdate
{
    [Inject] public ISceneState sceneState = null!;
    [Inject] public PL_Main pl_Main = null!;

    /// <summary>World units of lateral travel per unit of offset.</summary>
    public float widthWay = 2f;

    /// <summary>Half width of the corridor: the holder's local x stays within ± this.</summary>
    public float widthHalfWay = 1f;

    /// <summary>Offset units consumed per second.</summary>
    public float maxOffsideLeftRight_1sec = 1f;

    /// <summary>The soft braking phase is active.</summary>
    [NotSceneField] public bool needSmoothBraking;

    /// <summary>Steering is locked while a gate holds the tree.</summary>
    [NotSceneField] public bool isLockTurn;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnUpdate>(sceneState.OnUpdate);
    }

    /// <summary>One frame of steering.</summary>
    public void Do(float timeDelta)
    {
        if (!pl_Main.isStatusPL_run || isLockTurn) return;
        pl_Main.pl_MeshTurn.Turn();

        var control = pl_Main.pl_Control;
        var off = control.offsideLeftRight;
        if (off == 0f) return;

        var step = maxOffsideLeftRight_1sec * timeDelta;
        var signedStep = off > 0f ? step : -step;
        float move;
        bool done;
        if (needSmoothBraking)
        {
            var k = MathF.Min(10f * MathF.Abs(off), 1.5f);
            move = k * signedStep;
            if (k < 0.1f)
            {
                needSmoothBraking = false;
                done = true;
            }
            else done = false;
        }
        else if (MathF.Abs(off) <= step)
        {
            move = off;
            done = true;
        }
        else
        {
            move = signedStep;
            done = false;
            if (MathF.Abs(off) > 0.1f) needSmoothBraking = true;
        }

        var mesh = pl_Main.pl_Mesh.Transform;
        var x = mesh.LocalPosition.X + move * widthWay;
        if (x >= widthHalfWay)
        {
            x = widthHalfWay;
            done = true;
        }
        else if (x <= -widthHalfWay)
        {
            x = -widthHalfWay;
            done = true;
        }
        mesh.LocalPosition = new Vector3(x, 0f, 0f);

        if (done) control.offsideLeftRight = 0f;
        else control.offsideLeftRight -= move;
    }

    /// <summary>Snaps the tree to the local x <paramref name="posLocX"/> over <paramref name="dur"/> seconds and locks steering.</summary>
    public void GoTo_gate(float posLocX, float dur)
    {
        pl_Main.pl_Control.offsideLeftRight = 0f;
        needSmoothBraking = false;
        isLockTurn = true;
        pl_Main.pl_MeshTurn.Turn_to0();
        pl_Main.pl_Mesh.Transform.TweenLocalMoveX(posLocX, dur);
    }

    /// <summary>The tree left the gate: steering is free again and whatever was dragged meanwhile is dropped.</summary>
    public void End_gate()
    {
        pl_Main.pl_Control.offsideLeftRight = 0f;
        needSmoothBraking = false;
        isLockTurn = false;
    }
}
