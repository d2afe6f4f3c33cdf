using System.Numerics;

namespace Loam.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a flat picture: the pixel rectangle (x from the left, y from the top of
/// the texture), the pivot in [0, 1] of the rectangle, and for sprite sheets the cell index.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float x, float y, float width, float height, string name = "Sprite")
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Name = name;
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public Sprite(Texture texture, string name = "Sprite") : this(texture, 0, 0, texture.Width, texture.Height, name) { }

    public string Name { get; set; }
    public Texture Texture { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Pivot in [0, 1] of the rectangle, (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>
    /// Border widths in pixels (left, bottom, right, top) that a sliced UI image keeps at their size while the
    /// middle stretches; zero for pictures that are not sliced.
    /// </summary>
    public Vector4 Border { get; init; }

    /// <summary>Pixels of the picture per world unit when shown in the scene.</summary>
    public float PixelsPerUnit { get; init; } = 100f;
}
