using System.Numerics;
using Loam.Rendering;

namespace Loam.Tweening;

/// <summary>
/// The tweening entry points: value tweens through a getter and a setter, delayed calls, sequences and
/// control by target, on the runner of the current engine (<see cref="TweenRunner.Current"/>). Shortcuts for
/// transforms and materials are extension methods in the other parts of this class. Use the state-passing
/// overloads with static lambdas where a closure would allocate.
/// </summary>
public static partial class Tween
{
    /// <summary>Grows the current runner's pools to hold <paramref name="tweens"/> tweens and <paramref name="sequences"/> sequences.</summary>
    public static void SetCapacity(int tweens, int sequences) => TweenRunner.Current.SetCapacity(tweens, sequences);

    /// <summary>Tweens a float from the getter's value to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration) =>
        TweenRunner.Current.To(getter, setter, end, duration);

    /// <summary>Tweens a float of <paramref name="target"/> (also the tween's target for kill-by-target).</summary>
    public static TweenHandle To<T>(T target, Func<T, float> getter, Action<T, float> setter, float end, float duration) where T : class =>
        TweenRunner.Current.To(target, getter, setter, end, duration);

    /// <summary>Tweens a Vector2 from the getter's value to <paramref name="end"/>.</summary>
    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        TweenRunner.Current.To(getter, setter, end, duration);

    /// <summary>Tweens a Vector2 of <paramref name="target"/>.</summary>
    public static TweenHandle To<T>(T target, Func<T, Vector2> getter, Action<T, Vector2> setter, Vector2 end, float duration) where T : class =>
        TweenRunner.Current.To(target, getter, setter, end, duration);

    /// <summary>Tweens a Vector3 from the getter's value to <paramref name="end"/>.</summary>
    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        TweenRunner.Current.To(getter, setter, end, duration);

    /// <summary>Tweens a Vector3 of <paramref name="target"/>.</summary>
    public static TweenHandle To<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, Vector3 end, float duration) where T : class =>
        TweenRunner.Current.To(target, getter, setter, end, duration);

    /// <summary>
    /// Shakes a Vector3 of <paramref name="target"/> around the value the getter gives when the shake starts, writing
    /// through the setter: <paramref name="strength"/> is the largest offset per axis, <paramref name="vibrato"/> the
    /// shakes per second, <paramref name="randomness"/> (0 to 180 degrees) how far each shake may stray from a full
    /// swing, and <paramref name="fadeOut"/> lets the swings die down. Linear unless another ease is set.
    /// </summary>
    public static TweenHandle Shake<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) where T : class =>
        TweenRunner.Current.Shake(target, getter, setter, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Tweens a colour from the getter's value to <paramref name="end"/>.</summary>
    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        TweenRunner.Current.To(getter, setter, end, duration);

    /// <summary>Tweens a colour of <paramref name="target"/>.</summary>
    public static TweenHandle To<T>(T target, Func<T, Color> getter, Action<T, Color> setter, Color end, float duration) where T : class =>
        TweenRunner.Current.To(target, getter, setter, end, duration);

    /// <summary>Tweens a rotation along the shortest arc from the getter's value to <paramref name="end"/>.</summary>
    public static TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        TweenRunner.Current.To(getter, setter, end, duration);

    /// <summary>Tweens a rotation of <paramref name="target"/> along the shortest arc.</summary>
    public static TweenHandle To<T>(T target, Func<T, Quaternion> getter, Action<T, Quaternion> setter, Quaternion end, float duration) where T : class =>
        TweenRunner.Current.To(target, getter, setter, end, duration);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of scaled time, or real time with <paramref name="unscaled"/>.</summary>
    public static TweenHandle Delay(float seconds, Action callback, bool unscaled = false) =>
        TweenRunner.Current.Delay(seconds, callback, unscaled);

    /// <summary>Calls <paramref name="callback"/> with <paramref name="state"/> after <paramref name="seconds"/>; with a scene object or component as the state, the call is dropped if it is destroyed first.</summary>
    public static TweenHandle Delay<T>(float seconds, T state, Action<T> callback, bool unscaled = false) where T : class =>
        TweenRunner.Current.Delay(seconds, state, callback, unscaled);

    /// <summary>A new empty sequence on the current runner.</summary>
    public static Sequence Sequence() => TweenRunner.Current.Sequence();

    /// <summary>Kills every tween and sequence of <paramref name="target"/>, completing them first with <paramref name="complete"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Current.Kill(target, complete);

    /// <summary>Completes every tween and sequence of <paramref name="target"/>; returns how many.</summary>
    public static int Complete(object target) => TweenRunner.Current.Complete(target);

    /// <summary>True when a tween or sequence of <paramref name="target"/> is playing.</summary>
    public static bool IsTweening(object target) => TweenRunner.Current.IsTweening(target);

    /// <summary>Kills every tween and sequence of the current runner; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.Current.KillAll(complete);
}
