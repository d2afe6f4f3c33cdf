namespace Bramble;

/// <summary>An observer list of observers of type <typeparamref name="T"/>.</summary>
public interface IObserverList<T> : IObserverList
{
    /// <summary>Adds <paramref name="observer"/> with the caller's handle variable (a new handle is made when it is empty).</summary>
    void Add(ref ObserverHandle? handle, T observer);

    /// <summary>One notification pass: a snapshot taken when the first element is asked for.</summary>
    new IEnumerable<T> Enumerate();
}
