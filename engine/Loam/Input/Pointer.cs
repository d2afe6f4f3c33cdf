using System.Numerics;

namespace Loam.Input;

/// <summary>
/// The primary pointer (the left mouse button or the first touch), sampled once per frame.
/// Positions are in pixels with the origin at the bottom left of the screen.
/// </summary>
public sealed class Pointer
{
    private bool _wasHeld;

    /// <summary>True while the pointer is held down.</summary>
    public bool Held { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool Down { get; private set; }

    /// <summary>True in the frame the pointer went up.</summary>
    public bool Up { get; private set; }

    /// <summary>Position in pixels, origin bottom left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Takes this frame's sample from <paramref name="source"/>.</summary>
    public void Sample(IPointerSource source)
    {
        var s = source.Read();
        Position = s.Position;
        // A press and release inside one frame still shows as a down and an up.
        Down = (s.Held && !_wasHeld) || s.PressedSinceLastRead;
        Up = (!s.Held && _wasHeld) || (s.ReleasedSinceLastRead && !s.Held) || (s.PressedSinceLastRead && !s.Held);
        Held = s.Held;
        _wasHeld = s.Held;
    }
}
