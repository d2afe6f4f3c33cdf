using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Bramble;

/// <summary>
/// Ties a canvas to its scene state: shown and catching input while the state is in the stack, hidden and letting
/// input through once it is popped, layered by the state's position in the stack.
/// </summary>
public class CanvasController : AbstractBehaviour, IOnStateActivate, IOnStateDeactivate, IOnStateBecomeTopmost, IOnStateResignTopmost, IOnStateSortingOrderChanged
{
    public Canvas Canvas = null!;
    public CanvasGroup CanvasGroup = null!;

    /// <summary>A camera used only while the canvas is edited; removed when the game runs.</summary>
    public Camera? EditorCamera;

    [Inject] private ISceneState state = null!;
    [Inject(Optional = true)] private ICanvasAnimator? animator = null;

    /// <inheritdoc/>
    protected override void Awake()
    {
        CanvasGroup.BlocksRaycasts = false;
        CanvasGroup.Alpha = 0;
        if (EditorCamera is not null)
        {
            if (Canvas.RenderMode == RenderMode.ScreenSpaceCamera && Canvas.WorldCamera == EditorCamera)
                Canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
            Scene.Destroy(EditorCamera);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        Observe<IOnStateBecomeTopmost>(state.OnBecomeTopmost);
        Observe<IOnStateResignTopmost>(state.OnResignTopmost);
        Observe<IOnStateActivate>(state.OnActivate);
        Observe<IOnStateDeactivate>(state.OnDeactivate);
        Observe<IOnStateSortingOrderChanged>(state.OnSortingOrderChanged);
    }

    void IOnStateActivate.Do()
    {
        CanvasGroup.BlocksRaycasts = true;
        if (animator is not null) animator.AnimateAppear(Canvas, CanvasGroup);
        else CanvasGroup.Alpha = 1;
    }

    void IOnStateDeactivate.Do()
    {
        CanvasGroup.BlocksRaycasts = false;
        if (animator is not null) animator.AnimateDisappear(Canvas, CanvasGroup);
        else CanvasGroup.Alpha = 0;
    }

    void IOnStateBecomeTopmost.Do() => CanvasGroup.Interactable = true;

    void IOnStateResignTopmost.Do() { }

    void IOnStateSortingOrderChanged.Do(int order) => Canvas.SortingOrder = order;
}
