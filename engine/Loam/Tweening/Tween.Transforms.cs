using System.Numerics;
using Loam.Scenes;

namespace Loam.Tweening;

public static partial class Tween
{
    /// <summary>Moves to the world position <paramref name="end"/>.</summary>
    public static TweenHandle TweenMove(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.Position, new Vector4(end, 0), duration);

    /// <summary>Moves the world x coordinate to <paramref name="end"/>, leaving the other two free for other tweens.</summary>
    public static TweenHandle TweenMoveX(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.PositionX, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Moves the world y coordinate to <paramref name="end"/>.</summary>
    public static TweenHandle TweenMoveY(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.PositionY, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Moves the world z coordinate to <paramref name="end"/>.</summary>
    public static TweenHandle TweenMoveZ(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.PositionZ, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Moves to the local position <paramref name="end"/>.</summary>
    public static TweenHandle TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.LocalPosition, new Vector4(end, 0), duration);

    /// <summary>Moves the local x coordinate to <paramref name="end"/>, leaving the other two free for other tweens.</summary>
    public static TweenHandle TweenLocalMoveX(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.LocalPositionX, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Moves the local y coordinate to <paramref name="end"/>.</summary>
    public static TweenHandle TweenLocalMoveY(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.LocalPositionY, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Moves the local z coordinate to <paramref name="end"/>.</summary>
    public static TweenHandle TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.LocalPositionZ, new Vector4(end, 0, 0, 0), duration);

    /// <summary>
    /// Moves to the world position <paramref name="end"/> in <paramref name="jumps"/> hops, each rising
    /// <paramref name="power"/> above the straight path along world +y. The ease shapes the travel; the hops follow it.
    /// </summary>
    public static TweenHandle TweenJump(this Transform transform, Vector3 end, float power, int jumps, float duration) =>
        Jump(transform, TweenKind.Jump, end, power, jumps, duration);

    /// <summary>Moves to the local position <paramref name="end"/> in <paramref name="jumps"/> hops of <paramref name="power"/> along the parent's +y.</summary>
    public static TweenHandle TweenLocalJump(this Transform transform, Vector3 end, float power, int jumps, float duration) =>
        Jump(transform, TweenKind.LocalJump, end, power, jumps, duration);

    /// <summary>Scales to <paramref name="end"/> (local scale).</summary>
    public static TweenHandle TweenScale(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.LocalScale, new Vector4(end, 0), duration);

    /// <summary>Scales to <paramref name="end"/> on every axis (local scale).</summary>
    public static TweenHandle TweenScale(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.LocalScale, new Vector4(end, end, end, 0), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> along the shortest arc. With <see cref="TweenHandle.SetSpeedBased"/> the duration is degrees per second.</summary>
    public static TweenHandle TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        TweenRotate(transform, Angles.FromEuler(eulerDegrees), duration);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static TweenHandle TweenRotate(this Transform transform, Quaternion end, float duration) =>
        Make(transform, TweenKind.Rotation, Pack(end), duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/> along the shortest arc. With <see cref="TweenHandle.SetSpeedBased"/> the duration is degrees per second.</summary>
    public static TweenHandle TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        TweenLocalRotate(transform, Angles.FromEuler(eulerDegrees), duration);

    /// <summary>Turns the local rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static TweenHandle TweenLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Make(transform, TweenKind.LocalRotation, Pack(end), duration);

    /// <summary>
    /// Turns by the Euler angles <paramref name="eulerDegrees"/> about the object's own axes, starting from the
    /// rotation it has when the tween starts. Any angle works, a full turn or more included. With
    /// <see cref="TweenHandle.SetSpeedBased"/> the duration is degrees per second.
    /// </summary>
    public static TweenHandle TweenLocalRotateBy(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Make(transform, TweenKind.LocalRotateBy, new Vector4(eulerDegrees, 0), duration);

    /// <summary>Turns by the Euler angles <paramref name="eulerDegrees"/> about the world axes, starting from the world rotation it has when the tween starts.</summary>
    public static TweenHandle TweenRotateBy(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Make(transform, TweenKind.RotateBy, new Vector4(eulerDegrees, 0), duration);

    /// <summary>
    /// Shakes the local position around where it is when the shake starts, and returns there. <paramref name="strength"/>
    /// is the largest offset per axis, <paramref name="vibrato"/> the shakes per second, <paramref name="randomness"/>
    /// (0 to 180 degrees) how far each shake may stray from a straight swing, and <paramref name="fadeOut"/> lets the
    /// swings die down. Linear unless another ease is set.
    /// </summary>
    public static TweenHandle TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis.</summary>
    public static TweenHandle TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis (see <see cref="TweenShakePosition(Transform, float, Vector3, int, float, bool)"/>).</summary>
    public static TweenHandle TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees on every axis.</summary>
    public static TweenHandle TweenShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> per axis (see <see cref="TweenShakePosition(Transform, float, Vector3, int, float, bool)"/>).</summary>
    public static TweenHandle TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeScale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> on every axis.</summary>
    public static TweenHandle TweenShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeScale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Kills every tween of this transform (not the ones inside sequences), completing them first with <paramref name="complete"/>; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        TweenRunner.ForTarget(transform.SceneObject).Kill(transform, complete);

    private static TweenHandle Make(Transform transform, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = TweenRunner.ForTarget(transform.SceneObject);
        return runner.Handle(runner.Shortcut(kind, transform, TweenFlags.LifeTransform, end, duration));
    }

    private static TweenHandle Jump(Transform transform, TweenKind kind, Vector3 end, float power, int jumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = TweenRunner.ForTarget(transform.SceneObject);
        var id = runner.Shortcut(kind, transform, TweenFlags.LifeTransform, new Vector4(end, 0), duration);
        runner.Extra(id).Param = new Vector4(power, Math.Max(0, jumps), 0, 0);
        return runner.Handle(id);
    }

    private static TweenHandle Shake(Transform transform, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = TweenRunner.ForTarget(transform.SceneObject);
        var id = runner.Shortcut(kind, transform, TweenFlags.LifeTransform, default, duration);
        runner.SetShake(id, strength, vibrato, randomness, fadeOut);
        return runner.Handle(id);
    }

    private static Vector4 Pack(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
