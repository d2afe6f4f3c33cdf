namespace Bramble;

/// <summary>The stack of scene states (index 0 the bottom). Activation is told at once; topmost changes and orders at the next walk.</summary>
public interface ISceneStateManager
{
    ISceneState? CurrentState { get; }
    void Push(ISceneState state);
    void Push(ISceneState state, int n);
    void Pop(ISceneState state);
    void GoTop(ISceneState state);
}
