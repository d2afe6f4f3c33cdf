namespace Loam.Scenes;

/// <summary>Life-cycle contract: a renderer of this object became visible to a camera or stopped being visible.</summary>
public interface IVisibilityHandler
{
    /// <summary>A renderer of the object entered a camera's view.</summary>
    void OnBecameVisible();

    /// <summary>The object's renderers left every camera's view.</summary>
    void OnBecameInvisible();
}
