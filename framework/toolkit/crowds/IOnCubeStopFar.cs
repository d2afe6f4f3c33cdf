namespace Bramble;

/// <summary>A shot cube came to rest far from the world origin.</summary>
public interface IOnCubeStopFar
{
    /// <summary>A cube stopped at least the manager's distance from the origin.</summary>
    void Do();
}
