namespace Loam.Devices;

/// <summary>Shakes the player's hands: the motors of a game controller, when one is connected.</summary>
public interface IRumble
{
    /// <summary>True when a device that can rumble is connected.</summary>
    bool IsAvailable { get; }

    /// <summary>Rumbles at <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/> of real time, replacing any rumble under way.</summary>
    void Play(float strength, float seconds);

    /// <summary>Stops at once.</summary>
    void Stop();
}
