using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// A picture in a rectangle: a <see cref="Sprite"/> tinted by the colour, or a plain coloured rectangle without one.
/// Sliced images keep the sprite's borders at their size (rounded panels); filled images show only part of it
/// (bars and rings); see <see cref="ImageGeometry"/> for the shapes.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture, or null for a plain rectangle.</summary>
    public Sprite? Sprite;

    /// <summary>How the sprite covers the rectangle.</summary>
    public ImageType Type = ImageType.Simple;

    /// <summary>The shape of the visible part of a filled image.</summary>
    public FillMethod FillMethod = FillMethod.Radial360;

    /// <summary>Where the fill starts (horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left).</summary>
    public int FillOrigin;

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect;

    /// <summary>Scales the borders of sliced sprites: 2 draws them half as large.</summary>
    public float PixelsPerUnitMultiplier = 1f;

    /// <summary>The visible share of a filled image, 0 to 1.</summary>
    [SceneField]
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        var ppu = Sprite.PixelsPerUnit / 100f;
        rt.SizeDelta = new Vector2(Sprite.Width, Sprite.Height) / (ppu <= 0 ? 1 : ppu) - rt.Size + rt.SizeDelta;
    }

    /// <summary>
    /// The rectangle (in the element's own space) the sprite is drawn into: the element's rectangle, or with
    /// <see cref="PreserveAspect"/> the largest centred rectangle with the sprite's proportions.
    /// </summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Sprite is null || Sprite.Width <= 0 || Sprite.Height <= 0 || Type == ImageType.Sliced) return r;
            return ImageGeometry.FitAspect(r, Sprite.Width / Sprite.Height);
        }
    }

    /// <summary>Sliced borders (left, bottom, right, top) in canvas units.</summary>
    public Vector4 SliceBorders
    {
        get
        {
            if (Sprite is null) return Vector4.Zero;
            var ppu = Sprite.PixelsPerUnit / 100f * (PixelsPerUnitMultiplier <= 0 ? 1 : PixelsPerUnitMultiplier);
            return Sprite.Border / (ppu <= 0 ? 1 : ppu);
        }
    }

    /// <inheritdoc/>
    public override bool Raycast(Vector2 point)
    {
        if (!RectTransform.ContainsWorldPoint(point)) return false;
        if (!PreserveAspect) return true;
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(point, 0), inv);
        return DrawRect.Contains(new Vector2(local.X, local.Y));
    }
}
