using Loam.Input;
using Loam.Scenes;

namespace Graft.Gallery;

/// <summary>Escape in a demo goes back to the gallery's menu.</summary>
public class GalleryBack : Behaviour, IUpdate
{
    /// <summary>The scene Escape opens.</summary>
    public string MenuScene = Gallery.MenuScene;

    /// <inheritdoc/>
    public void Update()
    {
        if (Engine.Keyboard.GetKeyDown(Key.Escape)) Gallery.Open(Engine, MenuScene);
    }
}
