using System.Numerics;
using Bramble;
using Loam.Animation;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>
/// One tap hand of the pool: plays its tap clip at a canvas point. A one-shot hand hides itself and reports back
/// when the clip ends; any other keeps tapping, the clip starting over at each end, until it is turned off.
/// </summary>
public class HandAnimation : AbstractBehaviour
{
    [Inject] public IHandManager handManager = null!;

    /// <summary>The animation player among the hand's children.</summary>
    [NotSceneField] public AnimationPlayer myAnimation = null!;

    [NotSceneField] public RectTransform myRectTransform = null!;

    /// <summary>The tap gesture.</summary>
    public AnimationClip TapHand = null!;

    /// <summary>The playback of <see cref="TapHand"/> while it plays.</summary>
    [NotSceneField] public AnimationState? state;

    [NotSceneField] private bool isOneTab;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        myAnimation = GetComponentInChildren<AnimationPlayer>(true)
            ?? throw new InvalidOperationException($"{nameof(HandAnimation)} on '{SceneObject.Path}' needs an {nameof(AnimationPlayer)} among its children.");
        if (TapHand is null) throw new InvalidOperationException($"{nameof(HandAnimation)} on '{SceneObject.Path}' needs {nameof(TapHand)}.");
        myRectTransform = GetComponent<RectTransform>()!;
        myAnimation.ClipEnded += OnClipEnded;
        SceneObject.SetActive(false);
    }

    /// <summary>Starts the tap at <paramref name="PosCANCAS"/>, from the beginning even if the hand was tapping elsewhere.</summary>
    public void Tap(Vector2 PosCANCAS, bool isOneTab)
    {
        if (state is { IsPlaying: true }) myAnimation.Stop(TapHand);
        myRectTransform.AnchoredPosition = PosCANCAS;
        SceneObject.SetActive(true);
        this.isOneTab = isOneTab;
        state = myAnimation.Play(TapHand, handManager.SPEED_ANIM);
    }

    /// <summary>Stops and hides the hand.</summary>
    public void TurnOff()
    {
        myAnimation.Stop(TapHand);
        SceneObject.SetActive(false);
    }

    private void OnClipEnded(AnimationState ended)
    {
        if (ended.Clip != TapHand) return;
        if (!isOneTab)
        {
            state = myAnimation.Play(TapHand, handManager.SPEED_ANIM);
            return;
        }
        myAnimation.Stop(TapHand);
        SceneObject.SetActive(false);
        handManager.End_handAnimation(this);
    }
}
