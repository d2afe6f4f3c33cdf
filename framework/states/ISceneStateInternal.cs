namespace Bramble;

/// <summary>What only the stack manager does to a state. Each call changes the field first, then tells the observers.</summary>
internal interface ISceneStateInternal
{
    void InternalBecomeTopmost();
    void InternalResignTopmost();
    void InternalActivate();
    void InternalDeactivate();
    void InternalSetSortingOrder(int order);
}
