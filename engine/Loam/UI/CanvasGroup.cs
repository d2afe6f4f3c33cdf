using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// Controls a subtree of UI as a whole: its opacity (multiplied by the groups above unless
/// <see cref="IgnoreParentGroups"/>), whether its buttons respond and whether it catches the pointer at all. A
/// hidden screen is a group with alpha 0 that does not block, so the pointer reaches what lies below.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>Opacity of everything below, 0 to 1.</summary>
    [SceneField]
    public float Alpha
    {
        get => _alpha;
        set { if (_alpha != value) { _alpha = value; Changed(); } }
    }

    /// <summary>False disables the buttons below.</summary>
    [SceneField]
    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; Changed(); } }
    }

    /// <summary>False lets the pointer pass through the graphics below.</summary>
    [SceneField]
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts != value) { _blocksRaycasts = value; Changed(); } }
    }

    /// <summary>True starts a fresh chain here instead of combining with the groups above.</summary>
    [SceneField]
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; Changed(); } }
    }

    /// <inheritdoc/>
    internal override bool ShapesLayout => true;

    // What the canvas gathered for the graphics below carries the group's values.
    private void Changed()
    {
        if (IsAttached) SceneObject.NotifyTreeChanged();
    }

    /// <summary>False when an enabled group on <paramref name="transform"/> or above disables interaction.</summary>
    public static bool IsInteractableAt(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                if (!g.Interactable) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) return true;
        }
        return true;
    }
}
