namespace Loam.MonoGame;

/// <summary>
/// A stage of drawing a frame that the window host runs after the 3D scene, in the order passes were added
/// (the UI canvases are one). A pass may also draw into render textures before the scene is drawn.
/// </summary>
public interface IDrawPass
{
    /// <summary>Draws into render textures; runs before the 3D scene so that materials can show the result.</summary>
    void DrawOffscreen(DrawContext context) { }

    /// <summary>Draws onto the back buffer after the 3D scene.</summary>
    void Draw(DrawContext context);
}
