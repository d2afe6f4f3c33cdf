namespace Loam.Scenes;

/// <summary>Called on the enabled components of the project scene and the active scene when the run ends (the window closes or the game quits).</summary>
public interface IApplicationQuit
{
    /// <summary>The run is ending: keep what must survive it.</summary>
    void OnApplicationQuit();
}
