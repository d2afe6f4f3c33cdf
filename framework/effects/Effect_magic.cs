using Loam.Particles;

namespace Bramble;

/// <summary>
/// A particle effect that stays until it is scaled: <see cref="Go_NewScale"/> sets its size, plays its particles and
/// hides it 3 s of real time later, whatever the time scale. Shown but never scaled, it waits for the caller.
/// </summary>
public class Effect_magic : AbstractEffect
{
    private ParticleSystem? myParticle;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        myParticle = GetComponentInChildren<ParticleSystem>(true);
    }

    /// <summary>Sets the size to <paramref name="scale"/>, plays the particles and hides after 3 real seconds.</summary>
    public void Go_NewScale(float scale)
    {
        Transform.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
        myParticle?.Play();
        HideAfter(3f, unscaled: true);
    }
}
