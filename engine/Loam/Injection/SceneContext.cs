using Loam.Scenes;

namespace Loam.Injection;

/// <summary>
/// The injection context of one scene (its parent is the project context) together with the sub-contexts found
/// in it. Made when the scene starts, or earlier through <see cref="For"/> to add plain installers; dropped when
/// the scene unloads.
/// </summary>
public sealed class SceneContext
{
    private readonly List<Installer> _installers = new();
    private Container? _container;

    private SceneContext(Scene scene) => Scene = scene;

    /// <summary>The scene this context belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>The scene's own context; available once the scene started.</summary>
    public Container Container => _container ?? throw new InvalidOperationException($"Scene '{Scene.Name}' has not started; its context is not installed yet.");

    /// <summary>True once the scene's context was installed.</summary>
    public bool IsInstalled => _container is not null;

    internal ContextMap Map { get; } = new();

    /// <summary>The context of <paramref name="scene"/>, made if it has none yet.</summary>
    public static SceneContext For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetService<SceneContext>() is { } existing) return existing;
        var made = new SceneContext(scene);
        scene.Services[typeof(SceneContext)] = made;
        return made;
    }

    /// <summary>Adds a plain installer, run into the scene context before the scene's installer components.</summary>
    public void AddInstaller(Installer installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        if (_container is not null) throw new InvalidOperationException($"Scene '{Scene.Name}' is already installed; add installers before it starts.");
        _installers.Add(installer);
    }

    internal IReadOnlyList<Installer> PlainInstallers => _installers;

    internal Container Open(Container parent)
    {
        _container = new Container(parent, $"scene '{Scene.Name}'", Scene);
        return _container;
    }
}
