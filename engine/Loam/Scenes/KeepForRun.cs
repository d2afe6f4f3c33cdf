namespace Loam.Scenes;

/// <summary>
/// Marks a root object of a scene file as living for the whole run: once its scene started, the object moves
/// into the engine's project scene and survives scene changes. Installers under it bind into the project context.
/// A later load of the same scene file (the boot scene opened again to move on to the next level) brings the
/// object a second time: that copy is dropped before anything is installed or run on it, and the kept one stays.
/// </summary>
public sealed class KeepForRun : Component
{
    /// <summary>The scene file the kept object came from; null until it is kept, or for a scene made in code.</summary>
    public string? KeptFrom { get; internal set; }
}
