namespace Bramble;

/// <summary>The state's position from the bottom changed.</summary>
public interface IOnStateSortingOrderChanged
{
    void Do(int order);
}
