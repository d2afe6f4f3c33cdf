using System.Numerics;

namespace Loam.Input;

/// <summary>Answers whether a screen point (pixels, origin bottom left) lies over an input-catching UI element.</summary>
public interface IPointerOverUi
{
    bool IsPointerOverUi(Vector2 positionPixels);
}
