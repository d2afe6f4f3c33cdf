using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// Turns horizontal drags into the pending lateral offset that the lateral movement consumes. Drags count only
/// while the level is being played; a drag against the pending direction first drops what was pending.
/// </summary>
public class PL_Control : AbstractBehaviour, IOnTouchCurrentHorizontal
{
    [Inject] public ITouchManager touchManager = null!;
    [Inject] public GameManager gameManager = null!;

    /// <summary>The pending lateral offset in drag units (screen widths × sensitivity); positive is to the right.</summary>
    [NotSceneField] public float offsideLeftRight;

    /// <summary>The drag sensitivity.</summary>
    public float ensitivityFactor = 1.4f;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnTouchCurrentHorizontal>(touchManager.OnTouchCurrentHorizontal);
    }

    /// <summary>Adds one frame of horizontal drag, in screen widths.</summary>
    public void Do(float CoefficientMove)
    {
        if (!gameManager.isStatusGame_Game) return;
        if ((CoefficientMove > 0f && offsideLeftRight < 0f) || (CoefficientMove < 0f && offsideLeftRight > 0f)) offsideLeftRight = 0f;
        offsideLeftRight += ensitivityFactor * CoefficientMove;
    }
}
