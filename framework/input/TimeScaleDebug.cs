using Bramble;
using Loam.Injection;
using Loam.Scenes;

/// <summary>
/// Development aid: while enabled, slows the game by <see cref="scale"/>. It disables itself when created, so it
/// acts only when switched on again by hand.
/// </summary>
public class TimeScaleDebug : Behaviour
{
    public float scale = 0.5f;

    [Inject] private ITimeScaleManager timeScaleManager = null!;

    private TimeScaleHandle? timeScaleHandle;

    /// <inheritdoc/>
    protected override void Awake() => Enabled = false;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        timeScaleHandle ??= new TimeScaleHandle();
        timeScaleManager.BeginTimeScale(timeScaleHandle, scale);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (timeScaleHandle is not null) timeScaleManager.EndTimeScale(timeScaleHandle);
    }
}
