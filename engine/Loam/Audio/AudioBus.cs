namespace Loam.Audio;

/// <summary>The buses a sound plays on; every bus runs through <see cref="Master"/>.</summary>
public enum AudioBus
{
    /// <summary>The bus of everything; a sound put here is under the master volume only.</summary>
    Master,

    /// <summary>Sounds of the world: contacts, pickups, fireworks.</summary>
    Effects,

    /// <summary>The music player's tracks.</summary>
    Music,

    /// <summary>Buttons, counters and end screens.</summary>
    Interface,
}
