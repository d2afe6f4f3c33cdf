using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of countdown dials: a <see cref="ClockTimer.Factory"/> whose copies of
/// <see cref="templateClockTimer"/> are kept under this object. Its object must cover the dials' canvas, anchored at
/// the bottom left, so that a dial's anchored position is a canvas position.
/// </summary>
public class ClockTimerFactory : InstallerBehaviour
{
    /// <summary>Dials made up front; more are made when all are in use.</summary>
    public const int poolSize = 10;

    /// <summary>The dial component on the template object; the pool copies that object.</summary>
    public ClockTimer templateClockTimer = null!;

    /// <inheritdoc/>
    public override void InstallBindings() =>
        Container.BindFactory<ClockTimer, ClockTimer.Factory>(templateClockTimer, poolSize, Transform);
}
