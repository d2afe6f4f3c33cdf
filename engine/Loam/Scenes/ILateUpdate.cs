namespace Loam.Scenes;

/// <summary>Life-cycle contract: Called every frame after all frame calls and tweens.</summary>
public interface ILateUpdate
{
    /// <summary>Called every frame after all frame calls and tweens.</summary>
    void LateUpdate();
}
