using Loam.Injection;

namespace Bramble;

/// <summary>
/// Bare drag-to-move for test scenes: every horizontal drag frame moves the object's local x by three times the
/// drag (in screen widths). No limits and no game status.
/// </summary>
public class DvigPL : AbstractBehaviour, IOnTouchCurrentHorizontal
{
    /// <summary>The touch service.</summary>
    [Inject] public ITouchManager touchManager = null!;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnTouchCurrentHorizontal>(touchManager.OnTouchCurrentHorizontal);
    }

    /// <summary>Moves by one frame of horizontal drag.</summary>
    public void Do(float CoefficientMove)
    {
        var t = Transform;
        var p = t.LocalPosition;
        p.X += CoefficientMove * 3f;
        t.LocalPosition = p;
    }
}
