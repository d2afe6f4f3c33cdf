/*
 * Observes the game-lost event from enabling onward and hands the level number it carries to the
 * inherited Show.
 */
namespace Graft;

/// <summary>The level-failed panel.</summary>
public class UI_stateLost_C : AbstractEndPanel, IOnGameLost
{
    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnGameLost>(gameManager.OnGameLost);
    }

    public void Do(int nOldLevel) => Show(nOldLevel);
}
