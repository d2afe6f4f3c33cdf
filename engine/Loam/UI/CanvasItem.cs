namespace Loam.UI;

/// <summary>One graphic of a canvas in drawing order, with what the canvas groups above it make of it.</summary>
/// <param name="Graphic">The image or text.</param>
/// <param name="Alpha">The product of the groups' alphas (multiplies the graphic's own colour).</param>
/// <param name="Interactable">False when a group above disables interaction.</param>
/// <param name="BlocksRaycasts">False when a group above lets the pointer through.</param>
public readonly record struct CanvasItem(Graphic Graphic, float Alpha, bool Interactable, bool BlocksRaycasts);
