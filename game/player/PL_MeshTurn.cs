using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// Leans the mesh (a turn about its up axis) toward the steering direction. The lean is restarted only when the
/// clamped steering value changes; small leans are not shown, and a reversal against a large pending offset
/// turns five times faster than a lean that only deepens or relaxes.
/// </summary>
public class PL_MeshTurn : AbstractBehaviour
{
    [Inject] public PL_Main pl_Main = null!;

    /// <summary>Lean angle in degrees at full steering.</summary>
    public float maxGradusTurn = 20f;

    /// <summary>Smaller lean angles are not shown.</summary>
    public float minGradusTurn = 5f;

    /// <summary>The last steering value acted on, in [-1, 1].</summary>
    [NotSceneField] public float cash_pozaTurn;

    /// <summary>Follows the pending offset; called by the lateral movement every running frame.</summary>
    public void Turn()
    {
        if (!pl_Main.isStatusPL_run) return;
        var off = pl_Main.pl_Control.offsideLeftRight;
        var t = Math.Clamp(off, -0.1f, 0.1f) * 10f;
        if (t == cash_pozaTurn) return;
        cash_pozaTurn = t;

        var transform = Transform;
        transform.KillTweens();
        var e = transform.LocalEulerAngles.Y;
        var reverse = ((e > 180f && t > 0.1f) || (e < 180f && t < -0.1f)) && MathF.Abs(off) > 0.1f;
        var speed = reverse ? 100f : 20f;

        var a = t * maxGradusTurn;
        if ((a > 0f && a < minGradusTurn) || (a < 0f && a > -minGradusTurn)) a = 0f;
        transform.TweenLocalRotate(new Vector3(0f, a, 0f), speed).SetSpeedBased();
    }

    /// <summary>Straightens the mesh (at a gate).</summary>
    public void Turn_to0()
    {
        var transform = Transform;
        transform.KillTweens();
        transform.TweenLocalRotate(Vector3.Zero, 50f).SetSpeedBased();
    }
}
