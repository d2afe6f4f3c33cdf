namespace Loam.Devices;

/// <summary>The devices of the machine the engine runs on; the host replaces the defaults with real ones.</summary>
public sealed class DeviceSet
{
    private IRumble _rumble = NoRumble.Instance;

    /// <summary>Controller rumble (nothing, until the window host finds a controller).</summary>
    public IRumble Rumble
    {
        get => _rumble;
        set => _rumble = value ?? NoRumble.Instance;
    }
}
