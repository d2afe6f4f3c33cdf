namespace Loam.Injection;

/// <summary>
/// A pooled component whose spawn hook takes one value. With <see cref="IMemoryPool"/> as the value the pool passes
/// itself, which is how an instance learns where to give itself back.
/// </summary>
public interface IPoolable<in TParam1> : IPoolable
{
    /// <summary>Called when the pool hands the instance out, after its object was activated.</summary>
    void OnSpawned(TParam1 p1);
}
