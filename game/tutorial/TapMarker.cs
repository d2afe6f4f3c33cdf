using Loam.Scenes;

namespace Graft;

/// <summary>The per-update steps of a tap marker, shared by the tap prompts.</summary>
internal static class TapMarker
{
    /// <summary>Counts a running hide timer down and hides the marker when it runs out.</summary>
    public static void StepHide(ref float hideTimer, float timeDelta, SceneObject marker)
    {
        if (hideTimer <= 0) return;
        hideTimer -= timeDelta;
        if (hideTimer <= 0) marker.SetActive(false);
    }

    /// <summary>Counts a pending return down; when it arrives the marker shows and its hide timer starts.</summary>
    public static void StepShow(ref int showCounter, ref float hideTimer, float hideAfter, SceneObject marker)
    {
        if (showCounter <= 0) return;
        showCounter--;
        if (showCounter != 0) return;
        marker.SetActive(true);
        hideTimer = hideAfter;
    }
}
