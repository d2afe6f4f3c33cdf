namespace Loam.Injection;

/// <summary>
/// A pooled component whose spawn hook takes two values: the spawn's parameter record and, as
/// <see cref="IMemoryPool"/>, the pool itself.
/// </summary>
public interface IPoolable<in TParam1, in TParam2> : IPoolable
{
    /// <summary>Called when the pool hands the instance out, after its object was activated.</summary>
    void OnSpawned(TParam1 p1, TParam2 p2);
}
