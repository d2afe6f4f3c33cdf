using Loam.Input;
using Microsoft.Xna.Framework.Input;

namespace Loam.MonoGame;

/// <summary>The mouse as the primary pointer: the left button, positions in back-buffer pixels from the bottom left.</summary>
internal sealed class MousePointer : IPointerSource
{
    private readonly Func<int> _height;
    private readonly Func<bool> _active;

    public MousePointer(Func<int> height, Func<bool> active)
    {
        _height = height;
        _active = active;
    }

    public PointerSample Read()
    {
        var m = Mouse.GetState();
        // A click that only brings the window to the front is not a touch.
        var held = _active() && m.LeftButton == ButtonState.Pressed;
        return new PointerSample(new System.Numerics.Vector2(m.X, _height() - m.Y), held);
    }
}
