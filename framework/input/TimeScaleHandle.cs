namespace Bramble;

/// <summary>A requester's claim on the global time scale: open (valid, with a factor) or closed.</summary>
public sealed class TimeScaleHandle : ITimeScaleHandleInternal
{
    /// <summary>True while the request is open.</summary>
    public bool IsValid { get; private set; }

    /// <summary>The factor of the open request; 0 when closed.</summary>
    public float Scale { get; private set; }

    void ITimeScaleHandleInternal.Init(float scale)
    {
        Scale = scale;
        IsValid = true;
    }

    void ITimeScaleHandleInternal.Reset()
    {
        Scale = 0;
        IsValid = false;
    }
}
