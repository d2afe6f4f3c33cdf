using Loam.Scenes.Serialization;

namespace Loam.Scenes;

/// <summary>
/// A scene load in progress, advanced by the frame loop a slice per frame. When the scene is built it replaces
/// the active scene in the same frame (its first-frame calls come on the next frame) and the operation is done.
/// </summary>
public sealed class SceneLoadOperation
{
    private SceneBuild? _build;

    internal SceneLoadOperation(string path, int buildIndex)
    {
        Path = path;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene file being loaded.</summary>
    public string Path { get; }

    /// <summary>The scene's position in the build list, or -1.</summary>
    public int BuildIndex { get; }

    /// <summary>Share of the load done, 0 to 1; 1 once the new scene runs.</summary>
    public float Progress => IsDone ? 1f : _build?.Progress ?? 0f;

    /// <summary>True once the new scene is the active scene (or the load failed, see <see cref="Error"/>).</summary>
    public bool IsDone { get; private set; }

    /// <summary>The loaded scene once done.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Raised once when the operation is done.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal SceneBuild? Build { get => _build; set => _build = value; }

    internal void Finish(Scene? scene, Exception? error)
    {
        Scene = scene;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
