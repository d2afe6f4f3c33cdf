namespace Bramble;

/// <summary>Vertical movement this frame, in screen widths.</summary>
public interface IOnTouchCurrentVertical
{
    void Do(float CoefficientMove);
}
