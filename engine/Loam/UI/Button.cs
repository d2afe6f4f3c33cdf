using Loam.Rendering;
using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// Calls its <see cref="OnClick"/> listeners when the pointer is pressed and released over it (the event system
/// decides). While pressed its target graphic is tinted with <see cref="PressedColor"/>; when it cannot be used
/// (its own flag or a canvas group above) with <see cref="DisabledColor"/>.
/// </summary>
public sealed class Button : Component
{
    /// <summary>False ignores the pointer.</summary>
    public bool Interactable = true;

    /// <summary>False keeps the keyboard's and controllers' focus away (a button only the pointer presses, such as a corner pause button).</summary>
    public bool Focusable = true;

    /// <summary>The graphic that shows the button's state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic;

    /// <summary>Tint at rest.</summary>
    public Color NormalColor = Color.White;

    /// <summary>Tint while held down.</summary>
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The click listeners.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>True while the pointer that went down on this button is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True when enabled, active, its own flag is set and no canvas group above disables it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractableAt(Transform);

    /// <summary>Clicks the button from code: the listeners run if it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <summary>The tint for the current state, given whether the groups above allow interaction.</summary>
    public Color CurrentTint(bool groupInteractable)
    {
        if (!Interactable || !groupInteractable || !IsActiveAndEnabled) return DisabledColor;
        return IsPressed ? PressedColor : NormalColor;
    }

    /// <inheritdoc/>
    /// <remarks>The canvas keeps which buttons and sliders lie above each of its graphics.</remarks>
    internal override bool ShapesLayout => true;

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        if (TargetGraphic is not null) TargetGraphic.TintSource = this;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (TargetGraphic is not null && TargetGraphic.TintSource == this) TargetGraphic.TintSource = null;
    }
}
