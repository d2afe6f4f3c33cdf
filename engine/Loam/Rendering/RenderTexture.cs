namespace Loam.Rendering;

/// <summary>A texture that is drawn into at run time (a UI canvas drawn onto a mesh); the backend owns the surface.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
    }
}
