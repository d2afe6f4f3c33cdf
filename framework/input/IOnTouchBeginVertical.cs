namespace Bramble;

/// <summary>Vertical movement started or reversed.</summary>
public interface IOnTouchBeginVertical
{
    void Do(bool isToTop);
}
