using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle: an <see cref="Image"/> or a <see cref="Text"/>. Its colour
/// is multiplied by the canvas groups' alpha and by the tint of a button that uses it as its target.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>The colour (and opacity) the graphic is drawn in.</summary>
    public Color Color = Color.White;

    /// <summary>False lets the pointer pass through this graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>The element's rectangle transform (added when missing).</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The root canvas this graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) found = c;
            return found;
        }
    }

    /// <summary>Alpha of <see cref="Color"/>, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <inheritdoc/>
    internal override bool ShapesLayout => true;

    /// <summary>The button whose state tints this graphic, if any.</summary>
    internal Button? TintSource { get; set; }

    /// <summary>The colour to draw with, given the combined alpha and interactable flag of the canvas groups above.</summary>
    public Color DrawColor(float groupAlpha, bool groupInteractable)
    {
        var c = Color;
        if (TintSource is { } b) c *= b.CurrentTint(groupInteractable);
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>True when the world point (pixels on a screen canvas) falls on this graphic.</summary>
    public virtual bool Raycast(Vector2 point) => RectTransform.ContainsWorldPoint(point);
}
