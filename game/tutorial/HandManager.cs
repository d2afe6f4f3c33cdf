using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Graft;

/// <summary>
/// Draws the tutorial hands on one overlay canvas with a scene state of its own. The state is pushed before the
/// first hand shows and popped once the last one is gone (or on <see cref="TurnOff"/>); <see cref="HandCanvas"/>
/// keeps it above every state pushed later. Tap hands come from a small pool: when all are busy the oldest one
/// jumps to the new place and starts over.
/// </summary>
public class HandManager : AbstractService<IHandManager>, IHandManager, IStart
{
    /// <summary>Instantiates the tap hands, so that they receive this manager.</summary>
    [Inject] public Container diContainer = null!;

    [Inject] public ISceneStateManager sceneStateManager = null!;

    /// <summary>Playback speed of the tap animation.</summary>
    public float speed_anim = 1.5f;

    /// <summary>Size of the tap-hand pool (at least 1).</summary>
    [FieldRange(0, 100)] public int countHandAnim = 1;

    [NotSceneField] public Camera? myCamera;
    [NotSceneField] public Canvas myCanvas = null!;
    [NotSceneField] public SceneState StateHandUI = null!;
    [NotSceneField] public HandInfinity handInfinity = null!;
    [NotSceneField] public HandFollow handFollow = null!;
    [NotSceneField] public HandPingPong handPingPong = null!;

    /// <summary>The template of a tap hand.</summary>
    public HandAnimation pref_handAnimation = null!;

    /// <summary>The plain hand image shared by the ping-pong hand and the follow hand.</summary>
    public RectTransform handStatic = null!;

    /// <summary>Idle tap hands.</summary>
    [NotSceneField] public List<HandAnimation> handAnimS_store = new();

    /// <summary>Tap hands in use, oldest first.</summary>
    [NotSceneField] public List<HandAnimation> handAnimS_activ = new();

    /// <summary>The overlay state is pushed.</summary>
    [ReadOnly, NotSceneField] public bool isViewUI;

    /// <summary>Starts the follow hand by itself a second after the scene starts (for recording gameplay videos).</summary>
    public bool isForVideo_ShowFollow;

    /// <inheritdoc/>
    public float SPEED_ANIM => speed_anim;

    /// <inheritdoc/>
    public int COUNT_HAND_ANIM => countHandAnim;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        myCamera = Camera.Main;
        myCanvas = Required(GetComponentInChildren<Canvas>(true), "a canvas");
        StateHandUI = Required(GetComponentInChildren<SceneState>(true), "a scene state");
        handInfinity = Required(GetComponentInChildren<HandInfinity>(true), nameof(HandInfinity));
        handFollow = Required(GetComponentInChildren<HandFollow>(true), nameof(HandFollow));
        handPingPong = Required(GetComponentInChildren<HandPingPong>(true), nameof(HandPingPong));
        if (pref_handAnimation is null) throw new InvalidOperationException($"{nameof(HandManager)} on '{SceneObject.Path}' needs {nameof(pref_handAnimation)}.");
        handAnimS_store = new List<HandAnimation>(countHandAnim);
        handAnimS_activ = new List<HandAnimation>(countHandAnim);
        for (var i = 0; i < countHandAnim; i++)
        {
            var hand = diContainer.Instantiate(pref_handAnimation, myCanvas.SceneObject.Transform);
            hand.SceneObject.Transform.LocalPosition = Vector3.Zero;
            hand.SceneObject.Transform.LocalRotation = Quaternion.Identity;
            hand.SceneObject.Transform.LocalScale = Vector3.One;
            handAnimS_store.Add(hand);
        }
    }

    private T Required<T>(T? found, string what) where T : class =>
        found ?? throw new InvalidOperationException($"{nameof(HandManager)} on '{SceneObject.Path}' needs {what} among its children.");

    /// <summary>Hides the shared hand image; the video switch starts the follow hand a real second later.</summary>
    public void Start()
    {
        handStatic.SceneObject.SetActive(false);
        if (isForVideo_ShowFollow) Tween.Delay(1f, this, static self => self.ShowFollow(), unscaled: true);
    }

    /// <inheritdoc/>
    public void TabMir(Vector3 posMir, bool isOneTab)
    {
        var camera = myCamera ??= Camera.Main ?? throw new InvalidOperationException($"{nameof(HandManager)} on '{SceneObject.Path}' needs a main camera.");
        var screen = camera.WorldToScreenPoint(posMir);
        TabPixel(new Vector2(screen.X, screen.Y), isOneTab);
    }

    /// <inheritdoc/>
    public void TabPixel(Vector2 posPIXEL, bool isOneTab) => TabCanvas(posPIXEL / myCanvas.ScaleFactor, isOneTab);

    /// <inheritdoc/>
    public void TabCanvas(Vector2 PosCANCAS, bool isOneTab)
    {
        TurnOnUI();
        var hand = NextHand();
        hand?.Tap(PosCANCAS, isOneTab);
    }

    // A busy pool lends its oldest hand again; with two or more in use it becomes the newest.
    private HandAnimation? NextHand()
    {
        if (handAnimS_store.Count > 0)
        {
            var last = handAnimS_store.Count - 1;
            var idle = handAnimS_store[last];
            handAnimS_store.RemoveAt(last);
            handAnimS_activ.Add(idle);
            return idle;
        }
        if (handAnimS_activ.Count == 0) return null;
        var oldest = handAnimS_activ[0];
        if (handAnimS_activ.Count >= 2)
        {
            handAnimS_activ.RemoveAt(0);
            handAnimS_activ.Add(oldest);
        }
        return oldest;
    }

    /// <inheritdoc/>
    /// <remarks>The overlay stays: it goes with the next hide or <see cref="TurnOff"/>.</remarks>
    public void End_handAnimation(HandAnimation handAnimation)
    {
        if (handAnimS_activ.Remove(handAnimation)) handAnimS_store.Add(handAnimation);
    }

    /// <inheritdoc/>
    public void TurnOff()
    {
        if (!isViewUI) return;
        foreach (var hand in handAnimS_activ)
        {
            hand.TurnOff();
            handAnimS_store.Add(hand);
        }
        handAnimS_activ.Clear();
        HideInfinity();
        HideFollow();
        PingPongEnd();
        isViewUI = false;
        sceneStateManager.Pop(StateHandUI);
    }

    /// <inheritdoc/>
    public void ShowInfinity()
    {
        TurnOnUI();
        handInfinity.ShowInfinity();
    }

    /// <inheritdoc/>
    public void HideInfinity()
    {
        handInfinity.HideInfinity();
        TryTurnOffUI();
    }

    /// <inheritdoc/>
    public void ShowFollow()
    {
        TurnOnUI();
        handFollow.ShowFollow();
    }

    /// <inheritdoc/>
    public void HideFollow()
    {
        handFollow.HideFollow();
        TryTurnOffUI();
    }

    /// <inheritdoc/>
    public void PingPongMir(Vector3 pos1Mir, Vector3 pos2Mir, float dur)
    {
        var camera = myCamera ??= Camera.Main ?? throw new InvalidOperationException($"{nameof(HandManager)} on '{SceneObject.Path}' needs a main camera.");
        var s1 = camera.WorldToScreenPoint(pos1Mir);
        var s2 = camera.WorldToScreenPoint(pos2Mir);
        PingPongPixel(new Vector2(s1.X, s1.Y), new Vector2(s2.X, s2.Y), dur);
    }

    /// <inheritdoc/>
    public void PingPongPixel(Vector2 pos1PIXEL, Vector2 pos2PIXEL, float dur) =>
        PingPongCanvas(pos1PIXEL / myCanvas.ScaleFactor, pos2PIXEL / myCanvas.ScaleFactor, dur);

    /// <inheritdoc/>
    public void PingPongCanvas(Vector2 pos1CANCAS, Vector2 pos2CANCAS, float dur)
    {
        TurnOnUI();
        handPingPong.ShowPingPong(pos1CANCAS, pos2CANCAS, dur);
    }

    /// <inheritdoc/>
    public void PingPongEnd()
    {
        handPingPong.HidePingPong();
        TryTurnOffUI();
    }

    private void TurnOnUI()
    {
        if (isViewUI) return;
        isViewUI = true;
        sceneStateManager.Push(StateHandUI);
    }

    // Only the last hand to go takes the overlay with it.
    private void TryTurnOffUI()
    {
        if (handInfinity.isShow || handFollow.isWork || handPingPong.isWork || handAnimS_activ.Count > 0 || !isViewUI) return;
        isViewUI = false;
        sceneStateManager.Pop(StateHandUI);
    }
}
