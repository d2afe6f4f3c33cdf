using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Graft;

/// <summary>
/// The ping-pong hand: the manager's plain hand slides from one canvas point to the other and back without end,
/// in real time, so it keeps moving while the game is slowed or paused.
/// </summary>
public class HandPingPong : AbstractBehaviour
{
    [Inject] public IHandManager handManager = null!;

    [ReadOnly, NotSceneField] public bool isWork;

    /// <summary>The manager's plain hand; none when the manager is not a <see cref="HandManager"/>.</summary>
    [NotSceneField] public RectTransform? handStatic;

    [NotSceneField] public Sequence mySequence;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (handManager is HandManager manager) handStatic = manager.handStatic;
    }

    /// <summary>Slides between the two points, <paramref name="dur"/> seconds each way, replacing any earlier slide.</summary>
    public void ShowPingPong(Vector2 pos1CANCAS, Vector2 pos2CANCAS, float dur)
    {
        var hand = handStatic ?? throw new InvalidOperationException($"{nameof(HandPingPong)} on '{SceneObject.Path}' has no hand image: its manager is not a {nameof(HandManager)}.");
        hand.SceneObject.SetActive(true);
        mySequence.Kill();
        mySequence = Tween.Sequence()
            .Append(hand.TweenAnchorMove(pos2CANCAS, dur).From(pos1CANCAS))
            .Append(hand.TweenAnchorMove(pos1CANCAS, dur))
            .SetLoops(-1)
            .SetUnscaled();
        isWork = true;
    }

    public void HidePingPong()
    {
        if (!isWork) return;
        mySequence.Kill();
        mySequence = default;
        handStatic?.SceneObject.SetActive(false);
        isWork = false;
    }
}
