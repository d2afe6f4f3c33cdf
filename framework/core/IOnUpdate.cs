namespace Bramble;

/// <summary>Every frame, for running states (scaled frame time).</summary>
public interface IOnUpdate
{
    void Do(float timeDelta);
}
