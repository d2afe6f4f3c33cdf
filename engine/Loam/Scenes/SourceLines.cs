using System.Runtime.CompilerServices;
using Loam.Scenes.Serialization;

namespace Loam.Scenes;

/// <summary>
/// Where each component made from a file was written (its file and line; copies keep their template's), so that
/// an error about it, while it is injected or while it sets itself up, can point at the text to fix. Held weakly:
/// it never keeps a component alive.
/// </summary>
internal static class SourceLines
{
    internal sealed record SourceLine(string File, int Line);

    private static readonly ConditionalWeakTable<Component, SourceLine> Table = new();

    public static void Set(Component component, string file, int line) => Table.AddOrUpdate(component, new SourceLine(file, line));

    public static void Copy(Component from, Component to)
    {
        if (Table.TryGetValue(from, out var where)) Table.AddOrUpdate(to, where);
    }

    public static SourceLine? Get(Component component) => Table.TryGetValue(component, out var where) ? where : null;

    /// <summary>" (file:line)" for a component made from a file, else nothing.</summary>
    public static string Suffix(Component component) => Get(component) is { } w ? $" ({w.File}:{w.Line})" : "";

    /// <summary>
    /// The error a component made from a file throws while it sets itself up (created, enabled, first frame), as a
    /// file error that names its file, line and object: its data is the likeliest cause, and the message already
    /// says what is wrong. Null for components made in code and for errors that already name their file.
    /// </summary>
    public static SceneFileException? AsFileError(Component component, Exception e)
    {
        if (e is SceneFileException or Assets.AssetException or Injection.InjectionException or Devices.DataFolderException or OutOfMemoryException) return null;
        if (Get(component) is not { } where) return null;
        var field = component.IsAttached ? $"{component.SceneObject.Path}: {component.GetType().Name}" : component.GetType().Name;
        return new SceneFileException(where.File, where.Line, field, e.Message, e);
    }
}
