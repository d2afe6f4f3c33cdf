using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>A button that opens a gallery scene (a demo from the menu, or the menu from a demo).</summary>
public class GalleryOpenButton : Behaviour
{
    /// <summary>The scene to open, a path under assets/.</summary>
    public string Scene = Gallery.MenuScene;

    /// <summary>Opens <see cref="Scene"/>.</summary>
    public void Open() => Gallery.Open(Engine, Scene);

    /// <inheritdoc/>
    protected override void Awake() =>
        (GetComponent<Button>() ?? throw new InvalidOperationException($"{nameof(GalleryOpenButton)} on '{SceneObject.Path}' needs a Button on the same object."))
            .OnClick.AddListener(Open);
}
