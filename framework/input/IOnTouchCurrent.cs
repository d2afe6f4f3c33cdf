using System.Numerics;

namespace Bramble;

/// <summary>Every frame the touch is held, after the press frame.</summary>
public interface IOnTouchCurrent
{
    void Do(Vector2 posPixel);
}
