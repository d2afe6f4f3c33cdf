/*
 * Observes the game-won event from enabling onward; Do forwards the event's level number to the
 * inherited Show.
 */
namespace Graft;

/// <summary>The level-complete panel.</summary>
public class UI_stateWin_C : AbstractEndPanel, IOnGameWin
{
    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnGameWin>(gameManager.OnGameWin);
    }

    public void Do(int nOldLevel) => Show(nOldLevel);
}
