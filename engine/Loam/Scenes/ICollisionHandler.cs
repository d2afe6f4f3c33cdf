namespace Loam.Scenes;

/// <summary>Life-cycle contract: a solid contact began with another object, raised in the physics step.</summary>
public interface ICollisionHandler
{
    /// <summary>Contact with <paramref name="other"/> (the other object's collider) began.</summary>
    void OnCollisionEnter(Component other);
}
