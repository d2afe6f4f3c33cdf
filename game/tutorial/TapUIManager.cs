using Bramble;

namespace Graft;

/// <summary>The tap prompt: show and hide only; the overlay's pictures animate themselves.</summary>
public class TapUIManager : AbstractPromptManager<TapUIManager>
{
    public SceneState StateTapUI = null!;

    protected override SceneState OverlayState => StateTapUI;

    public void ShowTap() => ShowOverlay();

    public void HideTap() => HideOverlay();
}
