using System.Numerics;
using Loam.Tweening;

namespace Bramble;

/// <summary>An effect that flies 200 units back along the world z axis in 5 s and then hides itself.</summary>
public class Effect_Pulj : AbstractEffect
{
    private static readonly Action<Effect_Pulj> HideOnArrival = static e => e.Hide();

    private TweenHandle moveTween;

    /// <inheritdoc/>
    public override void Show(Vector3 pos)
    {
        base.Show(pos);
        moveTween.Kill();
        moveTween = Transform.TweenMove(pos - new Vector3(0, 0, 200f), 5f).SetEase(Ease.Linear).OnComplete(this, HideOnArrival);
    }

    /// <inheritdoc/>
    public override void OnDespawned()
    {
        // A flight cut short must not go on moving, and then hiding, the instance's next showing.
        moveTween.Kill();
        base.OnDespawned();
    }
}
