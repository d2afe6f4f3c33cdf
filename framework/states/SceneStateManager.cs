using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Walks the stack of scene states from the top down every frame, physics step and late pass, calling the lists of
/// the states that run. A state with <see cref="SceneState.updateParentState"/> false pauses the states below it:
/// they get only their during-pause calls each frame. Stack changes are applied at the start of the next walk.
/// </summary>
public class SceneStateManager : AbstractService<ISceneStateManager>, ISceneStateManager, IStart, IUpdate, IFixedUpdate, ILateUpdate
{
    /// <summary>States pushed in list order on the manager's first frame (the first is the bottom).</summary>
    public List<SceneState> InitialStates = new();

    /// <inheritdoc/>
    public ISceneState? CurrentState { get; private set; }

    private readonly List<ISceneState> states = new();
    private readonly List<ISceneState> statesCache = new();
    private bool statesListChanged;

    /// <summary>Pushes the initial states.</summary>
    public void Start()
    {
        foreach (var s in InitialStates) Push(s);
    }

    /// <inheritdoc/>
    public void Push(ISceneState state)
    {
        states.Add(state);
        statesListChanged = true;
        (state as ISceneStateInternal)?.InternalActivate();
    }

    /// <inheritdoc/>
    public void Push(ISceneState state, int n)
    {
        if (n < 0 || n > states.Count) throw new ArgumentOutOfRangeException(nameof(n), n, $"The stack holds {states.Count} states.");
        states.Insert(n, state);
        statesListChanged = true;
        (state as ISceneStateInternal)?.InternalActivate();
    }

    /// <inheritdoc/>
    public void Pop(ISceneState state)
    {
        statesListChanged = true;
        states.Remove(state);
        if (state == CurrentState)
        {
            (state as ISceneStateInternal)?.InternalResignTopmost();
            CurrentState = null;
        }
        (state as ISceneStateInternal)?.InternalDeactivate();
    }

    /// <inheritdoc/>
    public void GoTop(ISceneState state)
    {
        var i = states.IndexOf(state);
        if (i < 0) return;
        statesListChanged = true;
        var last = states.Count - 1;
        states[i] = states[last];
        states[last] = state;
        (state as ISceneStateInternal)?.InternalActivate();
    }

    /// <summary>The states of the applied stack, top first, after applying any pending change.</summary>
    private List<ISceneState> CachedGameStates()
    {
        if (!statesListChanged) return statesCache;
        statesListChanged = false;
        statesCache.Clear();
        statesCache.AddRange(states);
        if (statesCache.Count > 0 && statesCache[^1] != CurrentState)
        {
            var old = CurrentState;
            CurrentState = statesCache[^1];
            (CurrentState as ISceneStateInternal)?.InternalBecomeTopmost();
            (old as ISceneStateInternal)?.InternalResignTopmost();
        }
        else if (statesCache.Count == 0 && CurrentState is not null)
        {
            (CurrentState as ISceneStateInternal)?.InternalResignTopmost();
            CurrentState = null;
        }
        var counter = 0;
        foreach (var s in statesCache)
        {
            if (s is ISceneStateInternal internalState) internalState.InternalSetSortingOrder(counter++);
        }
        return statesCache;
    }

    /// <summary>Frame dispatch: running states get their per-frame calls, paused ones their during-pause calls.</summary>
    public void Update()
    {
        var timeDelta = Time.DeltaTime;
        var running = true;
        var walk = CachedGameStates();
        for (var i = walk.Count - 1; i >= 0; i--)
        {
            var state = walk[i];
            if (running) { foreach (var o in state.OnUpdate.Enumerate()) o.Do(timeDelta); }
            else { foreach (var o in state.OnUpdateDuringPause.Enumerate()) o.Do(timeDelta); }
            running = running && state.UpdateParentState;
        }
    }

    /// <summary>Physics-step dispatch, down to the first pausing state.</summary>
    public void FixedUpdate()
    {
        var walk = CachedGameStates();
        for (var i = walk.Count - 1; i >= 0; i--)
        {
            var state = walk[i];
            foreach (var o in state.OnFixedUpdate.Enumerate()) o.Do();
            if (!state.UpdateParentState) break;
        }
    }

    /// <summary>Late dispatch, down to the first pausing state.</summary>
    public void LateUpdate()
    {
        var timeDelta = Time.DeltaTime;
        var walk = CachedGameStates();
        for (var i = walk.Count - 1; i >= 0; i--)
        {
            var state = walk[i];
            foreach (var o in state.OnLateUpdate.Enumerate()) o.Do(timeDelta);
            if (!state.UpdateParentState) break;
        }
    }
}
