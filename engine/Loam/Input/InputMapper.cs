using System.Numerics;

namespace Loam.Input;

/// <summary>
/// Makes the primary touch (<see cref="Engine.Touch"/>) out of every device a desktop player may use, so that the
/// touch service stays the only place where gestures are understood:
/// <list type="bullet">
/// <item>the pointer (the left mouse button), passed through, its sideways travel from the press scaled by
/// <see cref="Sensitivity"/>;</item>
/// <item>steering keys (left/right arrows, A/D), a controller's d-pad and its left stick, as a press at the
/// screen centre that then travels sideways while held (<see cref="DragSpeed"/> at full deflection, a stick
/// proportionally beyond its <see cref="DeadZone"/>) and is released when they are let go;</item>
/// <item>Space, Enter or a controller's A as a tap at the screen centre, unless the UI took it for its focused
/// element; and <see cref="Tap"/> from code.</item>
/// </list>
/// A press the UI takes (it armed a button or grabbed a slider) is not a touch, and while <see cref="Blocked"/>
/// (a menu is open) nothing reaches the touch: a touch under way ends, and a press made meanwhile stays the
/// menu's until it is released. One touch at a time: the first device to press owns it until it lets go.
/// </summary>
public sealed class InputMapper : IPointerSource
{
    private enum Owner { None, Pointer, Steer, Tap }

    private readonly Engine _engine;
    private Owner _owner;
    private Vector2 _position;
    private Vector2 _pointerStart;
    private bool _swallowPointer;
    private bool _tapQueued;
    private readonly List<object> _blockers = new();

    /// <summary>Makes the mapper of <paramref name="engine"/>.</summary>
    public InputMapper(Engine engine) => _engine = engine;

    /// <summary>Screen widths per second that a held key or a fully pushed stick drags: a brisk finger.</summary>
    public float DragSpeed { get; set; } = 0.9f;

    /// <summary>Stick deflection (0 to 1) below which the stick counts as centred; beyond it the drag grows from 0.</summary>
    public float DeadZone { get; set; } = 0.25f;

    /// <summary>The player's steering sensitivity: scales sideways travel of keys, sticks and pointer drags alike.</summary>
    public float Sensitivity { get; set; } = 1f;

    /// <summary>True while a menu owns the input (see <see cref="Block"/>): no touch reaches what lies under it.</summary>
    public bool Blocked => _blockers.Count > 0;

    /// <summary>Keeps touches away while <paramref name="owner"/> (an open menu) holds the input; owners block independently.</summary>
    public void Block(object owner)
    {
        if (!_blockers.Contains(owner)) _blockers.Add(owner);
    }

    /// <summary>Lets touches through again once no owner blocks any longer.</summary>
    public void Unblock(object owner) => _blockers.Remove(owner);

    /// <summary>This frame's steering from keys, d-pad and stick, −1 (left) to 1 (right).</summary>
    public float SteerAxis { get; private set; }

    /// <summary>True while the touch comes from steering keys, the d-pad or a stick.</summary>
    public bool IsSteering => _owner == Owner.Steer;

    /// <summary>Asks for a tap at the screen centre in the next touch reading in which no touch is under way.</summary>
    public void Tap() => _tapQueued = true;

    /// <inheritdoc/>
    public PointerSample Read()
    {
        var raw = _engine.Pointer;
        var ui = _engine.GetSystem<UI.EventSystem>();
        var axis = SteerAxis = ReadAxis();
        var submit = SubmitPressed() && !(ui?.TookSubmit ?? false);
        if (raw.Down && (Blocked || (ui?.HoldsPointer ?? false))) _swallowPointer = true;
        else if (!raw.Held && !raw.Down) _swallowPointer = false;

        if (Blocked)
        {
            _tapQueued = false;
            if (raw.Held) _swallowPointer = true;
            return EndTouch();
        }

        switch (_owner)
        {
            case Owner.Pointer:
                if (raw.Held && !_swallowPointer)
                {
                    _position = MapPointer(raw.Position);
                    return new PointerSample(_position, true);
                }
                _position = MapPointer(raw.Position);
                return EndTouch();
            case Owner.Steer:
                if (axis == 0f) return EndTouch();
                _position.X += axis * DragSpeed * Sensitivity * _engine.Screen.Width * _engine.Time.UnscaledDeltaTime;
                return new PointerSample(_position, true);
            case Owner.Tap:
                return EndTouch();
        }

        if (raw.Down && !_swallowPointer)
        {
            _pointerStart = _position = raw.Position;
            _tapQueued = false;
            if (!raw.Held) return new PointerSample(_position, false, true, true);
            _owner = Owner.Pointer;
            return new PointerSample(_position, true, true);
        }
        var tap = _tapQueued || submit;
        _tapQueued = false;
        if (axis != 0f) return Press(Owner.Steer);
        if (tap) return Press(Owner.Tap);
        return new PointerSample(_position, false);
    }

    private PointerSample Press(Owner owner)
    {
        _owner = owner;
        _position = new Vector2(_engine.Screen.Width * 0.5f, _engine.Screen.Height * 0.5f);
        return new PointerSample(_position, true, true);
    }

    private PointerSample EndTouch()
    {
        var wasHeld = _owner != Owner.None;
        _owner = Owner.None;
        return new PointerSample(_position, false, false, wasHeld);
    }

    private Vector2 MapPointer(Vector2 raw) => new(_pointerStart.X + (raw.X - _pointerStart.X) * Sensitivity, raw.Y);

    private float ReadAxis()
    {
        var keys = _engine.Keyboard;
        var pads = _engine.GamePads;
        var digital = 0f;
        if (keys.GetKey(Key.Right) || keys.GetKey(Key.D) || pads.GetButton(GamePadButtons.DPadRight)) digital += 1f;
        if (keys.GetKey(Key.Left) || keys.GetKey(Key.A) || pads.GetButton(GamePadButtons.DPadLeft)) digital -= 1f;
        if (digital != 0f) return digital;
        var x = pads.LeftStick.X;
        var dz = Math.Clamp(DeadZone, 0f, 0.95f);
        var magnitude = MathF.Abs(x);
        return magnitude <= dz ? 0f : MathF.Sign(x) * Math.Min(1f, (magnitude - dz) / (1f - dz));
    }

    private bool SubmitPressed()
    {
        var keys = _engine.Keyboard;
        return keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.Enter) || _engine.GamePads.GetButtonDown(GamePadButtons.A);
    }
}
