using System.Numerics;

namespace Bramble;

/// <summary>Released at the press point; dur is the wall-clock seconds held.</summary>
public interface IOnTouchClick
{
    void Do(Vector2 posPixel, float dur);
}
