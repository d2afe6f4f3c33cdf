namespace Loam.Scenes;

/// <summary>Life-cycle contract: Called every frame.</summary>
public interface IUpdate
{
    /// <summary>Called every frame.</summary>
    void Update();
}
