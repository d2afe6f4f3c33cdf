namespace Bramble;

/// <summary>What only the time-scale service may do to a handle.</summary>
internal interface ITimeScaleHandleInternal
{
    void Init(float scale);
    void Reset();
}
