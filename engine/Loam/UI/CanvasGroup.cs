using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// Controls a subtree of UI as a whole: its opacity (multiplied by the groups above unless
/// <see cref="IgnoreParentGroups"/>), whether its buttons respond and whether it catches the pointer at all. A
/// hidden screen is a group with alpha 0 that does not block, so the pointer reaches what lies below.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity of everything below, 0 to 1.</summary>
    public float Alpha = 1f;

    /// <summary>False disables the buttons below.</summary>
    public bool Interactable = true;

    /// <summary>False lets the pointer pass through the graphics below.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>True starts a fresh chain here instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups;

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
