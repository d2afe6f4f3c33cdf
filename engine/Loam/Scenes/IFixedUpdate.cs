namespace Loam.Scenes;

/// <summary>Life-cycle contract: Called every fixed physics step (0.02 s of scaled time).</summary>
public interface IFixedUpdate
{
    /// <summary>Called every fixed physics step (0.02 s of scaled time).</summary>
    void FixedUpdate();
}
