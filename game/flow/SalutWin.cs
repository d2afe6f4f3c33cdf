using Bramble;
using Loam.Injection;
using Loam.Particles;
using Loam.Scenes;

namespace Graft;

/// <summary>The win fireworks: every particle system here and below waits inactive until a win, then plays.</summary>
public class SalutWin : AbstractBehaviour, IOnGameWin
{
    [Inject] private GameManager gameManager = null!;

    [NotSceneField] public ParticleSystem[] particleSystemS = [];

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
        foreach (var ps in particleSystemS)
        {
            ps.SceneObject.SetActive(true);
            ps.Play();
        }
    }
}
