using System.Numerics;
using Bramble;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Graft;

/// <summary>
/// The drag-there prompt: a hand slides from one world point to another, rests, and starts over from the first
/// point, without end and in real time. Every show pushes the state: the caller hides the prompt before showing it again.
/// </summary>
public class MoveTargetUIManager : AbstractPointingPromptManager<MoveTargetUIManager>
{
    [NotSceneField] public SceneState StateChoiceUI = null!;
    public RectTransform ui_hand = null!;

    /// <summary>Seconds of the slide, and of the rest after it.</summary>
    public const float dur = 0.5f;

    protected override SceneState OverlayState => StateChoiceUI;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        StateChoiceUI = GetComponentInChildren<SceneState>(includeInactive: true)!;
        TakeCameraAndCanvas();
    }

    public void ShowMove(Vector3 posMir1, Vector3 posMir2)
    {
        var p1 = WorldToCanvas(posMir1);
        var p2 = WorldToCanvas(posMir2);
        StopSequence();
        mySequence = Tween.Sequence()
            .Append(ui_hand.TweenAnchorMove(p2, dur).From(p1))
            .AppendInterval(dur)
            .SetLoops(-1)
            .SetUnscaled();
        PushOverlay();
    }

    public void HideMove()
    {
        if (!isShow) return;
        StopSequence();
        HideOverlay();
    }
}
