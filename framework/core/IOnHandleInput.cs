namespace Bramble;

/// <summary>Declared for input handlers; nothing raises it.</summary>
public interface IOnHandleInput
{
    void Do(float timeDelta);
}
