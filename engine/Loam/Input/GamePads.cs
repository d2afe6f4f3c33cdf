using System.Numerics;

namespace Loam.Input;

/// <summary>
/// The game controllers, sampled once per frame. The backend (or a test) reports each slot's latest reading; a
/// controller plugged in or pulled out shows in the next frame, so nothing needs a restart. Queries answer for
/// all connected controllers together: any of them holding a button holds it.
/// </summary>
public sealed class GamePads
{
    /// <summary>Controller slots.</summary>
    public const int Slots = 4;

    private readonly GamePadState[] _reported = new GamePadState[Slots];
    private readonly GamePadState[] _now = new GamePadState[Slots];
    private GamePadButtons _held;
    private GamePadButtons _down;

    /// <summary>Reports the latest reading of slot <paramref name="index"/>.</summary>
    public void Report(int index, GamePadState state)
    {
        if ((uint)index >= Slots) throw new ArgumentOutOfRangeException(nameof(index), index, $"controller slots are 0 to {Slots - 1}");
        _reported[index] = state;
    }

    /// <summary>This frame's reading of slot <paramref name="index"/>.</summary>
    public GamePadState this[int index] => _now[index];

    /// <summary>Connected controllers this frame.</summary>
    public int ConnectedCount { get; private set; }

    /// <summary>True while any connected controller holds <paramref name="button"/>.</summary>
    public bool GetButton(GamePadButtons button) => (_held & button) != 0;

    /// <summary>True in the frame any connected controller pressed <paramref name="button"/>.</summary>
    public bool GetButtonDown(GamePadButtons button) => (_down & button) != 0;

    /// <summary>The left stick that is pushed furthest among the connected controllers.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>Takes the reported readings as this frame's.</summary>
    public void Sample()
    {
        var held = GamePadButtons.None;
        var stick = Vector2.Zero;
        var connected = 0;
        for (var i = 0; i < Slots; i++)
        {
            var s = _reported[i];
            _now[i] = s;
            if (!s.IsConnected) continue;
            connected++;
            held |= s.Buttons;
            var v = new Vector2(Clamp(s.LeftStick.X), Clamp(s.LeftStick.Y));
            if (v.LengthSquared() > stick.LengthSquared()) stick = v;
        }
        // A button counts as pressed only when no controller held it in the frame before.
        _down = held & ~_held;
        _held = held;
        LeftStick = stick;
        ConnectedCount = connected;
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
