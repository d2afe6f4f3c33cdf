using Loam.Scenes;

namespace Loam.Injection;

/// <summary>
/// Marks an object as a sub-context: the object and everything under it form one injection context whose
/// parent is the context around it. Sub-contexts are found when the scene (or a run-time copy) is installed.
/// </summary>
public sealed class SubContext : Component, ISubContextRoot;
