namespace Loam.Scenes;

/// <summary>
/// The seam through which an injection container takes part in scene life: it installs a scene's services
/// and fills marked fields before any component of the scene is created.
/// </summary>
public interface IInjectionHook
{
    /// <summary>A scene was built from data and is about to start: install its services, inject every component.</summary>
    void SceneBuilt(Scene scene);

    /// <summary>A copy of a template was made at run time: inject its components before they are created.</summary>
    void ObjectInstantiated(SceneObject root);

    /// <summary>A component was added at run time to an object of a running scene.</summary>
    void ComponentAdded(Component component);
}
