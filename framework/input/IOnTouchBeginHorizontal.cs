namespace Bramble;

/// <summary>Horizontal movement started or reversed.</summary>
public interface IOnTouchBeginHorizontal
{
    void Do(bool isToRight);
}
