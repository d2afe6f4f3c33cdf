using Bramble;
using Loam.Scenes;

namespace Graft;

/// <summary>The drag prompt: shown from the level's first frame until the game flow hides it.</summary>
public class MoveUIManager : AbstractPromptManager<MoveUIManager>, IStart
{
    public SceneState StateMoveUI = null!;

    protected override SceneState OverlayState => StateMoveUI;

    /// <summary>Every level opens with the prompt.</summary>
    public void Start() => ShowMove();

    public void ShowMove() => ShowOverlay();

    public void HideMove() => HideOverlay();
}
