namespace Loam.Animation;

/// <summary>How a cross-fade's duration is read.</summary>
public enum FadeMode
{
    /// <summary>
    /// Weights move at a fixed rate of one full weight per duration: a fade to a clip that is already half
    /// in takes half the time, and a fade interrupted midway goes back at the same rate.
    /// </summary>
    FixedSpeed = 0,

    /// <summary>Every weight reaches its goal exactly when the duration is over, however far it had to go.</summary>
    FixedDuration = 1,
}
