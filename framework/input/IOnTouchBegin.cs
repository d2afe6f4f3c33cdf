using System.Numerics;

namespace Bramble;

/// <summary>The primary touch went down (isUI: over a UI element).</summary>
public interface IOnTouchBegin
{
    void Do(Vector2 posPixel, bool isUI);
}
