using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>
/// The hand that mirrors the player's finger: it appears at once when the finger moves, or after
/// <see cref="HoldSeconds"/> when it rests, and follows it; a quick tap without movement plays a one-shot tap
/// hand instead. Times come from the wall clock, so a slowed game does not change them.
/// </summary>
public class HandFollow : AbstractBehaviour, IOnTouchBegin, IOnTouchCurrent, IOnTouchEnd
{
    /// <summary>A press shorter than this is a tap; one held longer shows the hand where it rests.</summary>
    public const double HoldSeconds = 0.3;

    [Inject] public ITouchManager touchManager = null!;
    [Inject] public IHandManager handManager = null!;

    /// <summary>The first canvas among the component's children: its scale turns pixels into canvas units.</summary>
    [NotSceneField] public Canvas myCanvas = null!;

    [ReadOnly, NotSceneField] public bool isWork;

    /// <summary>The manager's plain hand; none when the manager is not a <see cref="HandManager"/>.</summary>
    [NotSceneField] public RectTransform? handStatic;

    /// <summary>Where the touch began, in pixels.</summary>
    [NotSceneField] public Vector2 FIRST_screenPoint;

    /// <summary>When the touch began (UTC).</summary>
    [NotSceneField] public DateTime FIRST_dateTime;

    /// <summary>Set at the touch begin, and only then.</summary>
    [NotSceneField] public Vector2 LAST_screenPoint;

    /// <summary>The hand is shown for the current touch.</summary>
    [NotSceneField] public bool isView_screenPoint;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        myCanvas = GetComponentInChildren<Canvas>(true)
            ?? throw new InvalidOperationException($"{nameof(HandFollow)} on '{SceneObject.Path}' needs a canvas among its children.");
        if (handManager is HandManager manager) handStatic = manager.handStatic;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnTouchBegin>(touchManager.OnTouchBegin);
        Observe<IOnTouchCurrent>(touchManager.OnTouchCurrent);
        Observe<IOnTouchEnd>(touchManager.OnTouchEnd);
    }

    public void ShowFollow() => isWork = true;

    public void HideFollow()
    {
        if (!isWork) return;
        handStatic?.SceneObject.SetActive(false);
        isWork = false;
    }

    void IOnTouchBegin.Do(Vector2 posPixel, bool isUI)
    {
        if (!isWork) return;
        FIRST_screenPoint = posPixel;
        LAST_screenPoint = posPixel;
        FIRST_dateTime = Time.UtcNow;
        isView_screenPoint = false;
    }

    void IOnTouchCurrent.Do(Vector2 posPixel)
    {
        if (!isWork || handStatic is null) return;
        if (!isView_screenPoint && (Time.UtcNow - FIRST_dateTime).TotalSeconds > HoldSeconds)
        {
            ShowAt(posPixel);
            isView_screenPoint = true;
        }
        if (SamePoint(posPixel, FIRST_screenPoint)) return;
        ShowAt(posPixel);
    }

    void IOnTouchEnd.Do(Vector2 posPixel)
    {
        if (!isWork) return;
        handStatic?.SceneObject.SetActive(false);
        isView_screenPoint = false;
        if (SamePoint(posPixel, FIRST_screenPoint) && (Time.UtcNow - FIRST_dateTime).TotalSeconds < HoldSeconds)
            handManager.TabPixel(posPixel, true);
    }

    private void ShowAt(Vector2 posPixel)
    {
        var hand = handStatic!;
        if (!hand.SceneObject.ActiveSelf) hand.SceneObject.SetActive(true);
        hand.AnchoredPosition = posPixel / myCanvas.ScaleFactor;
    }

    // The engine's vector equality.
    private static bool SamePoint(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 9.99999944e-11f;
}
