using System.Collections;

namespace Bramble;

/// <summary>Untyped view of an observer list; a handle reaches its list's removal through it.</summary>
public interface IObserverList
{
    /// <summary>Number of live entries.</summary>
    int ObserverCount { get; }

    /// <summary>Adds <paramref name="observer"/> when it is of the list's observer type; otherwise does nothing.</summary>
    void Add(ref ObserverHandle? handle, object observer);

    /// <summary>Removes the entry owned by <paramref name="handle"/>.</summary>
    void Remove(ObserverHandle handle);

    /// <summary>One notification pass over the observers (untyped).</summary>
    IEnumerable Enumerate();
}
