namespace Loam.Rendering;

/// <summary>A picture a material or an image can show. The backend keeps the GPU copy, refreshed when <see cref="Version"/> grows.</summary>
public abstract class Texture
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; protected set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; protected set; }

    /// <summary>The asset path, when loaded from a file.</summary>
    public string? Path { get; init; }

    /// <summary>Grows whenever the content changes.</summary>
    public int Version { get; protected set; }

    /// <summary>Marks the content as changed.</summary>
    public void MarkChanged() => Version++;
}
