namespace Loam.Scenes;

/// <summary>
/// Life-cycle contract: trigger contacts, raised by the physics step for both objects of a pair when one of
/// the two is a trigger and one has a rigid body.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The other object's collider started to overlap.</summary>
    void OnTriggerEnter(Component other);

    /// <summary>The other object's collider stopped overlapping, was disabled or destroyed.</summary>
    void OnTriggerExit(Component other);
}
