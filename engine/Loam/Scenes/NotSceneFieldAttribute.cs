namespace Loam.Scenes;

/// <summary>Keeps a public field out of scene data and out of copies.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSceneFieldAttribute : Attribute;
