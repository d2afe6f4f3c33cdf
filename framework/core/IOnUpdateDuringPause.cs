namespace Bramble;

/// <summary>Every frame, for states paused by a state above them.</summary>
public interface IOnUpdateDuringPause
{
    void Do(float timeDelta);
}
