using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.Splines;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// The tree's forward speed along the track: it stands until the player status becomes <c>run</c>, then the path
/// follower ramps up to the riding speed in one second, and ramps back to a stop in one second on any other status.
/// The riding speed is the scene's value times the saved speed factor, which wins and losses move.
/// </summary>
public class PL_Move : AbstractBehaviour, IOnPL_Change_StatusPL
{
    [Inject] public PL_Main pl_Main = null!;
    [Inject] public IDataMainManager dataMainManager = null!;

    /// <summary>The current forward speed, world units per second along the path.</summary>
    [ReadOnly, NotSceneField] public float nowSpeed;

    /// <summary>The riding speed; multiplied once by the saved speed factor when the component is created.</summary>
    public float maxSpeed = 3f;

    /// <summary>The path follower of the player root (on this object or above it).</summary>
    [NotSceneField] public SplineFollower mySplineFollower = null!;

    /// <summary>The running ramp, killed when the next one starts.</summary>
    private TweenHandle speedTween;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        mySplineFollower = GetComponentInParent<SplineFollower>()
            ?? throw new InvalidOperationException($"{this}: the player root has no path follower on it or above it.");
        mySplineFollower.Speed = 0f;
        maxSpeed = Progress.Speed(dataMainManager) * maxSpeed;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnPL_Change_StatusPL>(pl_Main.OnPL_Change_StatusPL);
    }

    /// <summary>Rides on <c>run</c>, stops on every other status.</summary>
    public void Do(PL_Main.StatusPL oldStatusPL, PL_Main.StatusPL newStatusPL)
    {
        if (newStatusPL == PL_Main.StatusPL.run) RunGo();
        else RunStop();
    }

    private void RunGo()
    {
        if (nowSpeed == maxSpeed) return;
        Ramp(maxSpeed);
    }

    private void RunStop()
    {
        if (nowSpeed == 0f) return;
        Ramp(0f);
    }

    private void Ramp(float end)
    {
        speedTween.Kill();
        speedTween = Tween.To(this, static m => m.nowSpeed, static (m, v) => m.SetSpeed(v), end, 1f)
            .OnComplete(this, end == 0f ? static m => m.SetSpeed(0f) : static m => m.SetSpeed(m.maxSpeed));
    }

    private void SetSpeed(float speed)
    {
        nowSpeed = speed;
        mySplineFollower.Speed = speed;
    }
}
