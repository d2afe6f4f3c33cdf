using System.Numerics;
using Bramble;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Graft;

/// <summary>
/// The choose-one prompt: two pictures on two world points and a hand sliding between them without end, or a
/// single slide that hides the prompt by itself. Both run in real time, so a paused game still sees them.
/// Every show pushes the state: the caller hides the prompt before showing it again.
/// </summary>
public class ChoiceUIManager : AbstractPointingPromptManager<ChoiceUIManager>
{
    [NotSceneField] public SceneState StateChoiceUI = null!;
    public RectTransform ui_hand = null!;

    /// <summary>Seconds of one slide of the hand.</summary>
    public const float dur = 0.5f;

    public RectTransform RectTransform_image1 = null!;
    public RectTransform RectTransform_image2 = null!;
    public Image image1 = null!;
    public Image image2 = null!;

    protected override SceneState OverlayState => StateChoiceUI;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        StateChoiceUI = GetComponentInChildren<SceneState>(includeInactive: true)!;
        TakeCameraAndCanvas();
    }

    /// <summary>Shows the two choices and the hand sliding from the first to the second and back, without end.</summary>
    public void ShowMove(Vector3 posMir1, Vector3 posMir2, Sprite sprite1, Sprite sprite2)
    {
        var p1 = WorldToCanvas(posMir1);
        var p2 = WorldToCanvas(posMir2);
        image1.Sprite = sprite1;
        image2.Sprite = sprite2;
        RectTransform_image1.AnchoredPosition = p1;
        RectTransform_image2.AnchoredPosition = p2;
        StopSequence();
        mySequence = Tween.Sequence()
            .Append(ui_hand.TweenAnchorMove(p2, dur).From(p1))
            .Append(ui_hand.TweenAnchorMove(p1, dur))
            .SetLoops(-1)
            .SetUnscaled();
        PushOverlay();
    }

    /// <summary>One slide of the hand without pictures over <paramref name="durThis"/> seconds, then the prompt hides itself.</summary>
    public void OneMove(Vector3 posMir1, Vector3 posMir2, float durThis)
    {
        var p1 = WorldToCanvas(posMir1);
        var p2 = WorldToCanvas(posMir2);
        image1.SceneObject.SetActive(false);
        image2.SceneObject.SetActive(false);
        PushOverlay();
        StopSequence();
        mySequence = Tween.Sequence()
            .Append(ui_hand.TweenAnchorMove(p2, durThis).From(p1))
            .AppendCallback(this, static self => self.HideMove())
            .SetUnscaled();
    }

    public void HideMove()
    {
        if (!isShow) return;
        StopSequence();
        HideOverlay();
    }
}
