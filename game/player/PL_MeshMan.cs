using Bramble;
using Loam.Animation;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>The character who carries the tree: runs while the tree rides, stands idle otherwise.</summary>
public class PL_MeshMan : AbstractBehaviour, IOnPL_Change_StatusPL
{
    [Inject] public PL_Main pl_Main = null!;

    /// <summary>The character's animation player (on this object or below it).</summary>
    [NotSceneField] public AnimationPlayer myClipPlayer = null!;

    /// <summary>The run clip.</summary>
    public AnimationClip сlipRun = null!;

    /// <summary>The idle clip.</summary>
    public AnimationClip сlipIdel = null!;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        myClipPlayer = GetComponentInChildren<AnimationPlayer>(true)
            ?? throw new InvalidOperationException($"{this}: the character has no animation player on it or below it.");
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnPL_Change_StatusPL>(pl_Main.OnPL_Change_StatusPL);
    }

    /// <summary>Runs on <c>run</c>, idles on every other status.</summary>
    public void Do(PL_Main.StatusPL oldStatusPL, PL_Main.StatusPL newStatusPL)
    {
        if (newStatusPL == PL_Main.StatusPL.run) RunGo();
        else RunStop();
    }

    private void RunGo() => myClipPlayer.CrossFade(сlipRun, 1f, FadeMode.FixedSpeed);

    private void RunStop() => myClipPlayer.CrossFade(сlipIdel, 1f, FadeMode.FixedSpeed);
}
