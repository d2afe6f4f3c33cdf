namespace Bramble;

/// <summary>A subscriber's record of its handles, so that all its subscriptions end at once.</summary>
public sealed class ObserverHandleManager
{
    private readonly List<ObserverHandle> handles = new();

    /// <summary>Number of recorded handles.</summary>
    public int Count => handles.Count;

    /// <summary>Makes a free handle, records it and returns it.</summary>
    public ObserverHandle Alloc()
    {
        var h = new ObserverHandle();
        handles.Add(h);
        return h;
    }

    /// <summary>Records <paramref name="handle"/> (no duplicate check).</summary>
    public void Add(ObserverHandle handle) => handles.Add(handle);

    /// <summary>Subscribes <paramref name="observer"/> with a new handle, records and returns it.</summary>
    public ObserverHandle Observe<T>(IObserverList<T> observable, T observer)
    {
        ObserverHandle? handle = null;
        observable.Add(ref handle, observer);
        Add(handle!);
        return handle!;
    }

    /// <summary>Subscribes with the caller's handle variable (made when empty, reused when it holds a free handle), then records it.</summary>
    public void Observe<T>(ref ObserverHandle? handle, IObserverList<T> observable, T observer)
    {
        // A handle subscribed again while still registered moves its one entry; it is already on record here.
        var recorded = handle?.List is not null && handles.Contains(handle);
        observable.Add(ref handle, observer);
        if (!recorded) Add(handle!);
    }

    /// <summary>Disposes <paramref name="handle"/> and forgets its first record; null is ignored.</summary>
    public void Unobserve(ObserverHandle? handle)
    {
        if (handle is null) return;
        handle.Dispose();
        handles.Remove(handle);
    }

    /// <summary>Disposes every recorded handle in recorded order and forgets them all.</summary>
    public void Clear()
    {
        foreach (var h in handles) h.Dispose();
        handles.Clear();
    }
}
