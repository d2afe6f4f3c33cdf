namespace Loam.Scenes;

/// <summary>
/// Marks a root object of a scene file as living for the whole run: once its scene started, the object moves
/// into the engine's project scene and survives scene changes. Installers under it bind into the project context.
/// </summary>
public sealed class KeepForRun : Component;
