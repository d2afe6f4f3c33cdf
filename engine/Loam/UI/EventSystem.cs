using System.Numerics;
using Loam.Input;

namespace Loam.UI;

/// <summary>
/// The UI's side of the frame loop. At the start of every frame (after input is sampled) it lays out every canvas
/// and handles the primary pointer: a press over a button arms it, a release over the same button clicks it.
/// The pointer hits the topmost graphic that takes it: canvases from the top of the stack down (see
/// <see cref="CanvasRegistry"/>), within a canvas later siblings first; canvas groups that do not block let it
/// through, and a non-interactable group or button swallows the press without clicking. Clicks go to the first
/// button on the hit graphic or above it. Canvases drawn into textures and world canvases take no pointer.
/// </summary>
public sealed class EventSystem : IEngineSystem, Input.IPointerOverUi
{
    private readonly Engine _engine;
    private Button? _pressed;

    /// <summary>Makes the system for <paramref name="engine"/>; <see cref="Install"/> also adds it to the loop.</summary>
    public EventSystem(Engine engine) => _engine = engine;

    /// <summary>The engine's event system, added to its loop on first use.</summary>
    public static EventSystem Install(Engine engine) => engine.GetSystem<EventSystem>() ?? engine.AddSystem(new EventSystem(engine));

    /// <summary>The canvases this system serves.</summary>
    public CanvasRegistry Canvases => CanvasRegistry.For(_engine);

    /// <summary>The button armed by the current press, or null.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>True while the pointer's press belongs to the UI (it armed a button): that press is no touch.</summary>
    public bool HoldsPointer => _pressed is not null;

    /// <summary>True in a frame in which a submit key or button pressed the focused element: that press is no tap.</summary>
    public bool TookSubmit { get; private set; }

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
        var sorted = registry.Sorted();
        for (var c = sorted.Count - 1; c >= 0; c--)
        {
            var canvas = sorted[c];
            if (canvas.TargetTexture is not null || canvas.RenderMode == RenderMode.WorldSpace || !canvas.IsActiveAndEnabled) continue;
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

    /// <inheritdoc/>
    public void BeginFrame()
    {
        Canvases.RefreshAll();
        HandlePointer(_engine.Pointer);
    }

    /// <summary>Applies one frame's pointer state: arms on press, clicks on release over the armed button.</summary>
    public void HandlePointer(Pointer pointer)
    {
        if (pointer.Down)
        {
            Release();
            var b = FindButton(Raycast(pointer.Position));
            if (b is not null && b.IsInteractable())
            {
                _pressed = b;
                b.IsPressed = true;
            }
        }
        if (_pressed is not null && pointer.Held && !pointer.Up)
            _pressed.IsPressed = FindButton(Raycast(pointer.Position)) == _pressed;
        if (pointer.Up && _pressed is { } armed)
        {
            Release();
            if (FindButton(Raycast(pointer.Position)) == armed && armed.IsInteractable()) armed.OnClick.Invoke();
        }
    }

    private void Release()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
    }
}
