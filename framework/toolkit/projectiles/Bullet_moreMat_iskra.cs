using Loam.Injection;
using Loam.Particles;

namespace Bramble;

/// <summary>
/// A projectile of several renderers that throws sparks: it spins at random as it leaves, reacts like
/// <see cref="Bullet_moreMat"/>, and its sparks die out when its fade ends (they light again for its next use). The
/// renderers it whitens are the ones set in the scene (<see cref="Bullet_moreMat._rendererS"/>).
/// </summary>
public class Bullet_moreMat_iskra : Bullet_moreMat
{
    private ParticleSystem[] _particleSystem = [];

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _particleSystem = SceneObject.GetComponentsInChildren<ParticleSystem>(true).ToArray();
    }

    /// <summary>Keeps the renderers set in the scene: the sparks' own renderers are not whitened.</summary>
    protected override void TakeRenderers() { }

    /// <inheritdoc/>
    public override void OnSpawned(ParamBulletFactory paramBulletFactory, IMemoryPool pool)
    {
        base.OnSpawned(paramBulletFactory, pool);
        Body.AngularVelocity = new System.Numerics.Vector3(Rand.Float(-20f, 20f), Rand.Float(-20f, 20f), Rand.Float(-20f, 20f));
    }

    /// <inheritdoc/>
    public override void Dispose()
    {
        for (var i = 0; i < _particleSystem.Length; i++) _particleSystem[i].Play(false);
        base.Dispose();
    }

    /// <inheritdoc/>
    protected override void OnFadeDone()
    {
        base.OnFadeDone();
        for (var i = 0; i < _particleSystem.Length; i++) _particleSystem[i].Stop(false);
    }
}
