namespace Loam.Injection;

/// <summary>
/// An installer that is a plain object rather than a component: added to a context by code
/// (<see cref="SceneContext.AddInstaller"/>, <see cref="ProjectContext.Install(Installer)"/>) and run before the
/// installer components of that context.
/// </summary>
public abstract class Installer
{
    private Container? _container;

    /// <summary>The context being installed; set before <see cref="InstallBindings"/> is called.</summary>
    protected Container Container => _container ?? throw new InvalidOperationException($"{GetType().Name} is not being installed.");

    /// <summary>Makes the bindings of this installer in <see cref="Container"/>.</summary>
    public abstract void InstallBindings();

    internal void Run(Container container)
    {
        _container = container;
        container.RunInstaller(this, InstallBindings);
    }
}
