using Bramble;
using Loam.Injection;

namespace Graft;

/// <summary>
/// Keeps the hands' overlay on top: whenever a later state takes the top of the stack while the overlay is still
/// shown, the overlay moves back above it, so the hands are drawn over every other screen.
/// </summary>
public class HandCanvas : AbstractBehaviour, IOnStateResignTopmost
{
    [Inject] public ISceneState sceneState = null!;
    [Inject] public ISceneStateManager sceneStateManager = null!;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnStateResignTopmost>(sceneState.OnResignTopmost);
    }

    void IOnStateResignTopmost.Do()
    {
        if (sceneState.IsVisible) sceneStateManager.GoTop(sceneState);
    }
}
