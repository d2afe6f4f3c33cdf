using Loam.Rendering;
using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// How the event system shows the focused element: a ring of <see cref="Sprite"/> (sliced) laid around it,
/// <see cref="Padding"/> canvas units outside its rectangle, in <see cref="Color"/>. The enabled style is the one
/// the event system uses; without one the focus still moves and presses, only no ring is drawn.
/// </summary>
public sealed class FocusStyle : Component
{
    /// <summary>The ring's picture.</summary>
    public Sprite? Sprite;

    /// <summary>The ring's tint.</summary>
    public Color Color = new(1f, 0.84f, 0.2f);

    /// <summary>Canvas units between the element's edge and the ring's.</summary>
    public float Padding = 14f;

    /// <inheritdoc/>
    protected internal override void OnEnable() => EventSystem.Install(Engine).Style = this;

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (SceneObject.Engine?.GetSystem<EventSystem>() is { } events && events.Style == this) events.Style = null;
    }
}
