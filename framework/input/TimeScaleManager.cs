/*
 * Keeps the open requests in a list and writes their product to the global time scale again
 * whenever one opens or closes.
 */
namespace Bramble;

/// <summary>The time-scale service; resets the global scale to 1 when created.</summary>
public class TimeScaleManager : AbstractService<ITimeScaleManager>, ITimeScaleManager
{
    private readonly List<TimeScaleHandle> handles = new(10);

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        Time.TimeScale = 1f;
    }

    /// <inheritdoc/>
    public void BeginTimeScale(TimeScaleHandle handle, float scale)
    {
        ((ITimeScaleHandleInternal)handle).Init(scale);
        handles.Add(handle);
        UpdateTimeScale();
    }

    /// <inheritdoc/>
    public void EndTimeScale(TimeScaleHandle handle)
    {
        // Leaves the list before the recompute; a closed handle's factor is 0 and would zero the
        // product.
        handles.Remove(handle);
        ((ITimeScaleHandleInternal)handle).Reset();
        UpdateTimeScale();
    }

    private void UpdateTimeScale()
    {
        // Starting from 1 makes an empty list give normal speed.
        var scale = 1f;
        foreach (var h in handles) scale *= h.Scale;
        Time.TimeScale = scale;
    }
}
