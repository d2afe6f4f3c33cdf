namespace Bramble;

/// <summary>Arbitrates the global time scale: it is the product of all open requests (1 with none).</summary>
public interface ITimeScaleManager
{
    void BeginTimeScale(TimeScaleHandle handle, float scale);
    void EndTimeScale(TimeScaleHandle handle);
}
