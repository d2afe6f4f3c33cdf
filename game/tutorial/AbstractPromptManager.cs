using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// Base of an input prompt: a service whose overlay is one scene state. Showing pushes the state (its canvas makes
/// the overlay visible), hiding pops it; <see cref="isShow"/> makes repeated shows and hides harmless.
/// </summary>
public abstract class AbstractPromptManager<T> : AbstractService<T> where T : class
{
    [Inject] protected ISceneStateManager sceneStateManager = null!;

    /// <summary>True while the overlay state is pushed.</summary>
    [ReadOnly, NotSceneField] public bool isShow;

    /// <summary>The overlay's scene state.</summary>
    protected abstract SceneState OverlayState { get; }

    /// <summary>Pushes the overlay unless it is already shown.</summary>
    protected void ShowOverlay()
    {
        if (isShow) return;
        PushOverlay();
    }

    /// <summary>Pops the overlay if it is shown.</summary>
    protected void HideOverlay()
    {
        if (!isShow) return;
        sceneStateManager.Pop(OverlayState);
        isShow = false;
    }

    /// <summary>Pushes the overlay whatever <see cref="isShow"/> says (the pointing prompts do so on every show).</summary>
    protected void PushOverlay()
    {
        sceneStateManager.Push(OverlayState);
        isShow = true;
    }
}
