namespace Bramble;

/// <summary>Vertical movement stopped, reversed or the touch was released.</summary>
public interface IOnTouchEndVertical
{
    void Do();
}
