namespace Bramble;

/// <summary>Plays short haptic effects.</summary>
public interface IVibroManager
{
    /// <summary>Plays the effect of <paramref name="hapticKind"/> at once; every request plays.</summary>
    void Vibro(HapticKind hapticKind);
}
