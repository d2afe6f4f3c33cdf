namespace Bramble;

/// <summary>After all per-frame updates, for running states.</summary>
public interface IOnLateUpdate
{
    void Do(float timeDelta);
}
