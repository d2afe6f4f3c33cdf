namespace Bramble;

/// <summary>
/// A subscription: registered while <see cref="List"/> is set, free while it is empty. Disposing is the only way
/// to unsubscribe; disposing twice is harmless and a free handle may be added again.
/// </summary>
public sealed class ObserverHandle : IDisposable
{
    /// <summary>Position of this handle's entry in the live entries of its list.</summary>
    public int Index;

    /// <summary>The list that holds an entry for this handle, or null while free.</summary>
    public IObserverList? List;

    /// <summary>Ends the subscription, if any.</summary>
    public void Dispose() => List?.Remove(this);
}
