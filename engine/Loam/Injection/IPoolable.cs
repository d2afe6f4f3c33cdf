namespace Loam.Injection;

/// <summary>The despawn hook of a pooled component; the spawn hook comes with the generic forms.</summary>
public interface IPoolable
{
    /// <summary>Called when the instance is given back, before its object is deactivated and put back under the pool.</summary>
    void OnDespawned();
}
