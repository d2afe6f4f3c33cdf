namespace Bramble;

/// <summary>Horizontal movement this frame, in screen widths.</summary>
public interface IOnTouchCurrentHorizontal
{
    void Do(float CoefficientMove);
}
