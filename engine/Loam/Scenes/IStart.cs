namespace Loam.Scenes;

/// <summary>Life-cycle contract: Called once before the component's first frame call.</summary>
public interface IStart
{
    /// <summary>Called once before the component's first frame call.</summary>
    void Start();
}
