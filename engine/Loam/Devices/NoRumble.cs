namespace Loam.Devices;

/// <summary>The rumble of a machine without a controller (and of headless runs): every call does nothing.</summary>
public sealed class NoRumble : IRumble
{
    /// <summary>The shared instance.</summary>
    public static NoRumble Instance { get; } = new();

    /// <inheritdoc/>
    public bool IsAvailable => false;

    /// <inheritdoc/>
    public void Play(float strength, float seconds) { }

    /// <inheritdoc/>
    public void Stop() { }
}
