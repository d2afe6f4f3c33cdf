namespace Bramble;

/// <summary>
/// Plays haptic effects on the engine's rumble device (a game controller's motors when one is connected). Every
/// request plays at once; there is no switch and no rate limit. Half a second after it starts, one selection tick plays.
/// </summary>
public class VibroManager : AbstractService<IVibroManager>, IVibroManager, Loam.Scenes.IStart
{
    /// <summary>Strength (0 to 1) and length in seconds of each kind, lightest first.</summary>
    internal static (float strength, float seconds) Effect(HapticKind kind) => kind switch
    {
        HapticKind.Selection => (0.15f, 0.04f),
        HapticKind.Success => (0.45f, 0.16f),
        HapticKind.Warning => (0.6f, 0.2f),
        HapticKind.Failure => (0.75f, 0.3f),
        HapticKind.LightImpact => (0.3f, 0.06f),
        HapticKind.MediumImpact => (0.55f, 0.09f),
        HapticKind.HeavyImpact => (0.85f, 0.12f),
        HapticKind.RigidImpact => (1f, 0.05f),
        HapticKind.SoftImpact => (0.4f, 0.14f),
        _ => (0f, 0f),
    };

    /// <inheritdoc/>
    public void Start() => Invoke(nameof(Inst), 0.5f);

    /// <inheritdoc/>
    public void Vibro(HapticKind hapticKind)
    {
        var (strength, seconds) = Effect(hapticKind);
        if (seconds <= 0) return;
        Engine.Rumble.Play(strength, seconds);
    }

    private void Inst() => Vibro(HapticKind.Selection);
}
