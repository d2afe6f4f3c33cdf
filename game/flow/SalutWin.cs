using Bramble;
using Loam.Audio;
using Loam.Injection;
using Loam.Particles;
using Loam.Scenes;

namespace Graft;

/// <summary>The win fireworks: every particle system here and below waits inactive until a win, then plays.</summary>
public class SalutWin : AbstractBehaviour, IOnGameWin
{
    [Inject] private GameManager gameManager = null!;

    [NotSceneField] public ParticleSystem[] particleSystemS = [];

    /// <summary>The burst of each firework, heard from where it bursts.</summary>
    public SoundClip? soundBurst;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        particleSystemS = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        foreach (var ps in particleSystemS) ps.SceneObject.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnGameWin>(gameManager.OnGameWin);
    }

    public void Do(int nOldLevel)
    {
        for (var i = 0; i < particleSystemS.Length; i++)
        {
            var ps = particleSystemS[i];
            ps.SceneObject.SetActive(true);
            ps.Play();
            // A touch apart in pitch, so the bursts are heard as several (fixed steps: sound takes no random draws from the level).
            Engine.Audio.PlayAt(soundBurst, ps.Transform.Position, AudioBus.Effects, 0.8f, 1f + 0.08f * (i % 3 - 1));
        }
    }
}
