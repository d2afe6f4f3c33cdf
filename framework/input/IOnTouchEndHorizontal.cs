namespace Bramble;

/// <summary>Horizontal movement stopped, reversed or the touch was released.</summary>
public interface IOnTouchEndHorizontal
{
    void Do();
}
