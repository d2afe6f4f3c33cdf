using Microsoft.Xna.Framework.Graphics;

namespace Loam.MonoGame;

/// <summary>What a draw pass gets from the window host for one frame.</summary>
public abstract class DrawContext
{
    /// <summary>The engine being drawn.</summary>
    public abstract Engine Engine { get; }

    /// <summary>The graphics device.</summary>
    public abstract GraphicsDevice Device { get; }

    /// <summary>Back-buffer size in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Back-buffer size in pixels.</summary>
    public abstract int Height { get; }

    /// <summary>The GPU copy of a Loam texture, uploaded or refreshed as needed.</summary>
    public abstract Microsoft.Xna.Framework.Graphics.Texture2D GetTexture(Rendering.Texture texture);

    /// <summary>The GPU surface behind a render texture, made on first use.</summary>
    public abstract RenderTarget2D GetRenderTarget(Rendering.RenderTexture texture);
}
