using Loam.Scenes;

namespace Loam.Injection;

/// <summary>
/// A component that installs bindings. When a scene starts, every installer component of the scene is
/// installed in tree order into the context it sits in (its sub-context, the scene context, or the project
/// context for objects kept for the run), before any component of the scene is injected, created or enabled.
/// Installers are injected afterwards like every other component.
/// </summary>
public abstract class InstallerBehaviour : Behaviour
{
    private Container? _container;

    /// <summary>The context this installer binds into; set before <see cref="InstallBindings"/> and kept afterwards.</summary>
    protected Container Container => _container ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Path}' has not been installed.");

    /// <summary>True once the installer ran.</summary>
    public bool IsInstalled => _container is not null;

    /// <summary>Called once while the context installs: make this installer's bindings in <see cref="Container"/>.</summary>
    public virtual void InstallBindings() { }

    internal void Run(Container container)
    {
        _container = container;
        container.RunInstaller(this, InstallBindings);
    }
}
