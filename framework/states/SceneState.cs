namespace Bramble;

/// <summary>
/// One scene state: a service bound as <see cref="ISceneState"/> for the components under it, with the per-frame
/// lists the stack manager calls and the notifications of its place in the stack. Each state opens an injection
/// context of its own: the components under it receive it as their <see cref="ISceneState"/>.
/// </summary>
public class SceneState : AbstractService<ISceneState>, ISceneState, ISceneStateInternal, Loam.Injection.ISubContextRoot
{
    [ReadOnly] private bool isTopmost;
    [ReadOnly] private bool isVisible;
    [ReadOnly] private int sortingOrder;

    /// <summary>True lets the states below keep running; false pauses them.</summary>
    public bool updateParentState;

    private readonly ObserverList<IOnUpdate> onUpdate = new();
    private readonly ObserverList<IOnUpdateDuringPause> onUpdateDuringPause = new();
    private readonly ObserverList<IOnFixedUpdate> onFixedUpdate = new();
    private readonly ObserverList<IOnLateUpdate> onLateUpdate = new();
    private readonly ObserverList<IOnStateActivate> onActivate = new();
    private readonly ObserverList<IOnStateDeactivate> onDeactivate = new();
    private readonly ObserverList<IOnStateBecomeTopmost> onBecomeTopmost = new();
    private readonly ObserverList<IOnStateResignTopmost> onResignTopmost = new();
    private readonly ObserverList<IOnStateSortingOrderChanged> onSortingOrderChanged = new();

    public bool IsTopmost => isTopmost;
    public bool IsVisible => isVisible;
    public int SortingOrder => sortingOrder;
    public bool UpdateParentState => updateParentState;
    public ObserverList<IOnUpdate> OnUpdate => onUpdate;
    public ObserverList<IOnUpdateDuringPause> OnUpdateDuringPause => onUpdateDuringPause;
    public ObserverList<IOnFixedUpdate> OnFixedUpdate => onFixedUpdate;
    public ObserverList<IOnLateUpdate> OnLateUpdate => onLateUpdate;
    public ObserverList<IOnStateActivate> OnActivate => onActivate;
    public ObserverList<IOnStateDeactivate> OnDeactivate => onDeactivate;
    public ObserverList<IOnStateBecomeTopmost> OnBecomeTopmost => onBecomeTopmost;
    public ObserverList<IOnStateResignTopmost> OnResignTopmost => onResignTopmost;
    public ObserverList<IOnStateSortingOrderChanged> OnSortingOrderChanged => onSortingOrderChanged;

    void ISceneStateInternal.InternalBecomeTopmost()
    {
        if (isTopmost) return;
        isTopmost = true;
        foreach (var o in onBecomeTopmost.Enumerate()) o.Do();
    }

    void ISceneStateInternal.InternalResignTopmost()
    {
        if (!isTopmost) return;
        isTopmost = false;
        foreach (var o in onResignTopmost.Enumerate()) o.Do();
    }

    void ISceneStateInternal.InternalActivate()
    {
        if (isVisible) return;
        isVisible = true;
        foreach (var o in onActivate.Enumerate()) o.Do();
    }

    void ISceneStateInternal.InternalDeactivate()
    {
        if (!isVisible) return;
        isVisible = false;
        foreach (var o in onDeactivate.Enumerate()) o.Do();
    }

    void ISceneStateInternal.InternalSetSortingOrder(int order)
    {
        if (order == sortingOrder) return;
        sortingOrder = order;
        foreach (var o in onSortingOrderChanged.Enumerate()) o.Do(order);
    }
}
