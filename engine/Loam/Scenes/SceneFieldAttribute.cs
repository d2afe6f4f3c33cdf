namespace Loam.Scenes;

/// <summary>Marks a non-public field (or a property) as data: scene files set it and copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;
