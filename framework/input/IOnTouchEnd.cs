using System.Numerics;

namespace Bramble;

/// <summary>The touch was released.</summary>
public interface IOnTouchEnd
{
    void Do(Vector2 posPixel);
}
