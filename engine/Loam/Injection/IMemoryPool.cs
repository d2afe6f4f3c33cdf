namespace Loam.Injection;

/// <summary>
/// A pool of ready instances, as a pooled instance sees it: it keeps the pool it was spawned from and gives
/// itself back through <see cref="Despawn"/>.
/// </summary>
public interface IMemoryPool
{
    /// <summary>Instances made so far (spawned and pooled).</summary>
    int NumTotal { get; }

    /// <summary>Instances currently handed out.</summary>
    int NumActive { get; }

    /// <summary>Instances waiting in the pool.</summary>
    int NumInactive { get; }

    /// <summary>The type of the pooled component.</summary>
    Type ItemType { get; }

    /// <summary>Gives a spawned instance back; an instance that is not spawned from this pool is an error, a destroyed one is only forgotten.</summary>
    void Despawn(object item);
}
