using System.Numerics;
using Loam.Input;
using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// The UI's side of the frame loop. At the start of every frame (after input is sampled) it lays out every canvas,
/// handles the primary pointer and moves the focus.
/// <para>Pointer: a press over a button arms it, a release over the same button clicks it; a press on an
/// interactable slider drags its value. The pointer hits the topmost graphic that takes it: canvases from the top
/// of the stack down (see <see cref="CanvasRegistry"/>), within a canvas later siblings first; canvas groups that
/// do not block let it through, and a non-interactable group or button swallows the press without clicking. Clicks
/// go to the first button on the hit graphic or above it. Canvases drawn into textures and world canvases take no
/// pointer.</para>
/// <para>Focus, for keyboards and controllers: every button (and interactable slider) that the pointer could press
/// right now (shown, interactable, not covered at its centre) can hold the focus. When the topmost screen with
/// such elements changes (a screen opens or closes) or the focused one can no longer be pressed, the focus goes to
/// the first element of the topmost screen. Tab and Shift+Tab step through them in screen and hierarchy order;
/// arrows, the d-pad and the left stick move to the nearest one that way (a focused slider takes left and right
/// for its value); Space, Enter and a controller's A press the focused button. A ring (see <see cref="FocusStyle"/>)
/// shows the focus from the first key or button used until the mouse is used again.</para>
/// </summary>
public sealed class EventSystem : IEngineSystem, Input.IPointerOverUi
{
    private readonly Engine _engine;
    private readonly List<Component> _candidates = new();
    private Button? _pressed;
    private Slider? _dragging;
    private Component? _focused;
    private Canvas? _topScope;
    private Vector2 _lastPointer;
    private Vector2 _stickBefore;
    private SceneObject? _ring;

    /// <summary>Makes the system for <paramref name="engine"/>; <see cref="Install"/> also adds it to the loop.</summary>
    public EventSystem(Engine engine) => _engine = engine;

    /// <summary>The engine's event system, added to its loop on first use.</summary>
    public static EventSystem Install(Engine engine) => engine.GetSystem<EventSystem>() ?? engine.AddSystem(new EventSystem(engine));

    /// <summary>The canvases this system serves.</summary>
    public CanvasRegistry Canvases => CanvasRegistry.For(_engine);

    /// <summary>The button armed by the current press, or null.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>True while the pointer's press belongs to the UI (it armed a button or drags a slider): that press is no touch.</summary>
    public bool HoldsPointer => _pressed is not null || _dragging is not null;

    /// <summary>True in a frame in which a submit key or button went to the focused element: that press is no tap.</summary>
    public bool TookSubmit { get; private set; }

    /// <summary>The focused button or slider, or null when no screen offers one.</summary>
    public Component? Focused => _focused;

    /// <summary>True while the focus ring is shown (keys or a controller were used last).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>How the focus ring looks; set by an enabled <see cref="FocusStyle"/>.</summary>
    public FocusStyle? Style { get; set; }

    /// <summary>True when the primary pointer is over a graphic that takes the pointer.</summary>
    public bool IsPointerOverUI() => Raycast(_engine.Pointer.Position) is not null;

    /// <summary>True when the screen point (pixels, origin bottom left) is over a graphic that takes the pointer.</summary>
    public bool IsPointerOverUI(Vector2 pixel) => Raycast(pixel) is not null;

    /// <inheritdoc/>
    bool Input.IPointerOverUi.IsPointerOverUi(Vector2 positionPixels) => IsPointerOverUI(positionPixels);

    /// <summary>The topmost graphic at the screen point that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 pixel)
    {
        var registry = Canvases;
        registry.RefreshAll();
        return RaycastRefreshed(pixel);
    }

    private Graphic? RaycastRefreshed(Vector2 pixel)
    {
        var sorted = Canvases.Sorted();
        for (var c = sorted.Count - 1; c >= 0; c--)
        {
            var canvas = sorted[c];
            if (!TakesPointer(canvas)) continue;
            var items = canvas.Items;
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                var g = item.Graphic;
                if (!item.BlocksRaycasts || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                if (g.Raycast(pixel)) return g;
            }
        }
        return null;
    }

    private static bool TakesPointer(Canvas canvas) =>
        canvas.TargetTexture is null && canvas.RenderMode != RenderMode.WorldSpace && canvas.IsActiveAndEnabled;

    /// <summary>The first enabled button on the graphic's object or above it, up to its canvas.</summary>
    public static Button? FindButton(Graphic? graphic)
    {
        for (var t = graphic?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRoot) break;
        }
        return null;
    }

    /// <summary>The first enabled button or interactable slider on the graphic's object or above it, up to its canvas.</summary>
    public static Component? FindSelectable(Graphic? graphic)
    {
        for (var t = graphic?.Transform; t is not null; t = t.Parent)
        {
            // One look at each object's components for the first button, slider and canvas on it.
            Button? button = null;
            Slider? slider = null;
            Canvas? canvas = null;
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyRequested) continue;
                switch (c)
                {
                    case Button b: button ??= b; break;
                    case Slider s: slider ??= s; break;
                    case Canvas k: canvas ??= k; break;
                }
            }
            if (button is { IsActiveAndEnabled: true }) return button;
            if (slider is { IsActiveAndEnabled: true, Interactable: true }) return slider;
            if (canvas is not null && canvas.IsRoot) break;
        }
        return null;
    }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        Canvases.RefreshAll();
        HandlePointer(_engine.Pointer);
        HandleFocus();
    }

    /// <summary>Applies one frame's pointer state: arms on press, clicks on release over the armed button, drags a grabbed slider.</summary>
    public void HandlePointer(Pointer pointer)
    {
        if (pointer.Down || Vector2.DistanceSquared(pointer.Position, _lastPointer) > 4f) FocusVisible = false;
        _lastPointer = pointer.Position;
        if (pointer.Down)
        {
            Release();
            var hit = FindSelectable(RaycastRefreshed(pointer.Position));
            if (hit is Button b && b.IsInteractable())
            {
                _pressed = b;
                b.IsPressed = true;
            }
            else if (hit is Slider s && s.IsInteractable())
            {
                _dragging = s;
                _focused = s;
            }
        }
        if (_dragging is { } dragged)
        {
            if (pointer.Held || pointer.Down) dragged.SetFromPoint(pointer.Position);
            if (!pointer.Held) _dragging = null;
        }
        if (_pressed is not null && pointer.Held && !pointer.Up)
            _pressed.IsPressed = FindButton(RaycastRefreshed(pointer.Position)) == _pressed;
        if (pointer.Up && _pressed is { } armed)
        {
            Release();
            if (FindButton(RaycastRefreshed(pointer.Position)) == armed && armed.IsInteractable()) armed.OnClick.Invoke();
        }
    }

    /// <summary>Moves the focus to <paramref name="element"/> (a button or an interactable slider), or clears it.</summary>
    public void SetFocus(Component? element)
    {
        _focused = element;
        PlaceRing();
    }

    private void Release()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
        _dragging = null;
    }

    private void HandleFocus()
    {
        TookSubmit = false;
        var top = CollectCandidates();
        if (_focused is not null && !_candidates.Contains(_focused)) _focused = null;
        if (top != _topScope || _focused is null)
        {
            _topScope = top;
            _focused = top is null ? null : FirstOn(top);
        }

        var keys = _engine.Keyboard;
        var pads = _engine.GamePads;
        var stick = pads.LeftStick;
        int dx = 0, dy = 0, tab = 0;
        if (keys.GetKeyDown(Key.Left) || pads.GetButtonDown(GamePadButtons.DPadLeft) || Flick(stick.X, _stickBefore.X) < 0) dx = -1;
        if (keys.GetKeyDown(Key.Right) || pads.GetButtonDown(GamePadButtons.DPadRight) || Flick(stick.X, _stickBefore.X) > 0) dx = 1;
        if (keys.GetKeyDown(Key.Up) || pads.GetButtonDown(GamePadButtons.DPadUp) || Flick(stick.Y, _stickBefore.Y) > 0) dy = 1;
        if (keys.GetKeyDown(Key.Down) || pads.GetButtonDown(GamePadButtons.DPadDown) || Flick(stick.Y, _stickBefore.Y) < 0) dy = -1;
        if (keys.GetKeyDown(Key.Tab)) tab = keys.GetKey(Key.LeftShift) || keys.GetKey(Key.RightShift) ? -1 : 1;
        _stickBefore = stick;
        var submit = keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.Enter) || pads.GetButtonDown(GamePadButtons.A);

        if (_focused is not null && (dx != 0 || dy != 0 || tab != 0 || submit)) FocusVisible = true;
        if (_focused is not null)
        {
            if (tab != 0) _focused = Step(tab);
            else if (dx != 0 && _focused is Slider slider) slider.StepValue(dx);
            else if (dx != 0 || dy != 0) _focused = Nearest(new Vector2(dx, dy)) ?? Step(dy < 0 || dx > 0 ? 1 : -1);
            if (submit)
            {
                TookSubmit = true;
                if (_focused is Button button) button.Click();
            }
        }
        PlaceRing();
    }

    // A stick pushed past half-way from below it: one step, as a key press.
    private static int Flick(float now, float before) =>
        MathF.Abs(now) >= 0.5f && MathF.Abs(before) < 0.5f ? MathF.Sign(now) : 0;

    /// <summary>Fills the candidates, topmost screen first; returns that screen, or null when there is none.</summary>
    private Canvas? CollectCandidates()
    {
        _candidates.Clear();
        Canvas? top = null;
        var sorted = Canvases.Sorted();
        for (var c = sorted.Count - 1; c >= 0; c--)
        {
            var canvas = sorted[c];
            if (!TakesPointer(canvas)) continue;
            var items = canvas.Items;
            var before = _candidates.Count;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (!item.BlocksRaycasts || !item.Interactable || item.Alpha <= 0.01f) continue;
                var element = canvas.SelectableOf(i);
                if (element is null || element is Button { Focusable: false } || _candidates.Contains(element) || !CanPress(element)) continue;
                _candidates.Add(element);
            }
            if (_candidates.Count > before) top ??= canvas;
        }
        return top;
    }

    // What the pointer could press now: usable, and not covered where its centre is.
    private bool CanPress(Component element)
    {
        var usable = element switch
        {
            Button b => b.IsInteractable(),
            Slider s => s.IsInteractable(),
            _ => false,
        };
        return usable && FindSelectable(RaycastRefreshed(Centre(element))) == element;
    }

    private Component? FirstOn(Canvas canvas)
    {
        for (var i = 0; i < _candidates.Count; i++)
            if (RootCanvasOf(_candidates[i].Transform) == canvas) return _candidates[i];
        return null;
    }

    private static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x is not null; x = x.Parent)
            if (x.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) found = c;
        return found;
    }

    private Component? Step(int by)
    {
        if (_candidates.Count == 0) return null;
        var i = _focused is null ? -1 : _candidates.IndexOf(_focused);
        if (i < 0) return _candidates[0];
        return _candidates[((i + by) % _candidates.Count + _candidates.Count) % _candidates.Count];
    }

    // The candidate nearest in the direction: along it counts once, across it twice, and only within 60 degrees of it.
    private Component? Nearest(Vector2 direction)
    {
        if (_focused is null) return null;
        var from = Centre(_focused);
        Component? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == _focused) continue;
            var d = Centre(c) - from;
            var along = Vector2.Dot(d, direction);
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (along <= 1f || across > along * 1.8f) continue;
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private static Vector2 Centre(Component element)
    {
        var rect = element.GetComponent<RectTransform>();
        if (rect is null) return new Vector2(element.Transform.Position.X, element.Transform.Position.Y);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, centre.Y);
    }

    private void PlaceRing()
    {
        var show = FocusVisible && _focused is not null && Style is { Sprite: not null };
        if (_ring is { IsDestroyed: true }) _ring = null;
        if (!show)
        {
            if (_ring is { ActiveSelf: true }) _ring.SetActive(false);
            return;
        }
        var target = _focused!;
        if (_ring is null || _ring.Scene != target.SceneObject.Scene)
        {
            if (_ring is not null) Scene.Destroy(_ring);
            _ring = target.SceneObject.Scene!.CreateObject("Focus Ring", target.Transform);
            _ring.AddComponent<RectTransform>();
            var image = _ring.AddComponent<Image>();
            image.RaycastTarget = false;
            image.Type = ImageType.Sliced;
        }
        if (_ring.Transform.Parent != target.Transform) _ring.Transform.SetParent(target.Transform, worldPositionStays: false);
        // Last child: drawn over the element and its label.
        if (_ring.Transform.SiblingIndex != target.Transform.Children.Count - 1) _ring.Transform.SetSiblingIndex(int.MaxValue);
        var style = Style!;
        var ringImage = _ring.GetComponent<Image>()!;
        ringImage.Sprite = style.Sprite;
        ringImage.Color = style.Color;
        var rt = _ring.GetComponent<RectTransform>()!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(2f * style.Padding);
        if (!_ring.ActiveSelf) _ring.SetActive(true);
    }
}
