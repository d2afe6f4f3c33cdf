using System.Numerics;
using Loam.Scenes;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// An effect that stays until the caller hides it. <see cref="Go_NewScale"/> grows it from nothing and sets it
/// turning about its vertical axis; hiding stops the turning, not a scale tween still under way.
/// </summary>
public class Effect_CanEat : AbstractEffect
{
    /// <summary>Seconds of each quarter turn.</summary>
    public float speedTwist = 0.7f;

    /// <summary>The endless turn.</summary>
    [NotSceneField] public Sequence mySequence;

    /// <summary>Grows the effect from 0 to <paramref name="scale"/> in 1 s and starts the endless turn.</summary>
    public void Go_NewScale(float scale)
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(new Vector3(scale, scale, scale), 1f);
        mySequence.Kill();
        mySequence = Tween.Sequence()
            .Append(Transform.TweenLocalRotate(new Vector3(0, 90, 0), speedTwist).SetEase(Ease.Linear))
            .Append(Transform.TweenLocalRotate(new Vector3(0, 180, 0), speedTwist).SetEase(Ease.Linear))
            .Append(Transform.TweenLocalRotate(new Vector3(0, 270, 0), speedTwist).SetEase(Ease.Linear))
            .Append(Transform.TweenLocalRotate(new Vector3(0, 0, 0), speedTwist).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart);
    }

    /// <inheritdoc/>
    public override void Hide()
    {
        mySequence.Kill();
        base.Hide();
    }
}
