using System.Numerics;
using Loam;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// Keeps the camera behind and above the player root as it rides: the place is <see cref="offset"/> in the
/// target's frame (so the camera turns with the path), the view is the target's heading tilted down by
/// <see cref="pitch"/>. Position and heading ease toward their goal with <see cref="sharpness"/> so that bends
/// and stops do not jerk the view; the tree's sideways slide happens below the root and does not move the camera.
/// Once the player's ride is over (finish, win or loss) the goal becomes <see cref="finishOffset"/> and
/// <see cref="finishPitch"/>: closer and flatter, so the tree that glides to the centre and spins fills the view
/// instead of sitting small under the result bar.
/// </summary>
public class CameraFollow : Component, ILateUpdate
{
    /// <summary>The object followed (the player root on its path follower).</summary>
    public Transform? target;

    /// <summary>Where the camera sits in the target's frame: x right, y up, z forward.</summary>
    public Vector3 offset = new(0f, 4f, -6f);

    /// <summary>Degrees the view looks down.</summary>
    public float pitch = 30f;

    /// <summary>Where the camera sits in the target's frame once the ride is over.</summary>
    public Vector3 finishOffset = new(0f, 3.2f, -2.6f);

    /// <summary>Degrees the view looks down once the ride is over.</summary>
    public float finishPitch = 38f;

    /// <summary>How fast the camera closes the gap, per second; 0 or less sticks to the goal.</summary>
    public float sharpness = 6f;

    /// <summary>
    /// Width over height down to which the camera's own field of view stands; a narrower window widens the view so
    /// that it still takes in as much of the road's width as a 9:16 window does, instead of cropping the road.
    /// </summary>
    public float narrowestAspect = 9f / 16f;

    private bool _placed;
    private Camera? _camera;
    private float _baseFov = -1f;
    private Transform? _looked;
    private PL_Main? _player;

    /// <summary>Puts the camera at its goal at once on the next late call (done by itself on the first one).</summary>
    public void Snap() => _placed = false;

    /// <inheritdoc/>
    public void LateUpdate()
    {
        if (target is null) return;
        FitFieldOfView();
        Goal(out var position, out var rotation);
        if (sharpness <= 0f || !_placed)
        {
            _placed = true;
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        // Frame-rate independent easing: the same share of the gap closes per second at any frame rate.
        var k = 1f - MathF.Exp(-sharpness * dt);
        var t = Transform;
        t.SetPositionAndRotation(Vector3.Lerp(t.Position, position, k), Quaternion.Slerp(t.Rotation, rotation, k));
    }

    private void FitFieldOfView()
    {
        _camera ??= SceneObject.GetComponent<Camera>();
        if (_camera is null) return;
        if (_baseFov < 0f) _baseFov = _camera.FieldOfView;
        var aspect = _camera.Aspect;
        if (aspect >= narrowestAspect || aspect <= 0f)
        {
            _camera.FieldOfView = _baseFov;
            return;
        }
        var halfTan = MathF.Tan(_baseFov * 0.5f * Angles.Deg2Rad) * narrowestAspect / aspect;
        _camera.FieldOfView = MathF.Min(2f * MathF.Atan(halfTan) * Angles.Rad2Deg, 100f);
    }

    private void Goal(out Vector3 position, out Quaternion rotation)
    {
        // Only the target's turn about the vertical counts: a path that climbs or banks should not roll the view.
        if (!ReferenceEquals(_looked, target))
        {
            _looked = target;
            _player = target!.SceneObject.GetComponent<PL_Main>();
        }
        var over = _player is { statusPL: PL_Main.StatusPL.finish or PL_Main.StatusPL.win or PL_Main.StatusPL.lost };
        var forward = target!.Forward;
        var yaw = forward.X * forward.X + forward.Z * forward.Z < 1e-8f ? 0f : MathF.Atan2(forward.X, forward.Z) * Angles.Rad2Deg;
        position = target.Position + Vector3.Transform(over ? finishOffset : offset, Angles.FromEuler(0f, yaw, 0f));
        rotation = Angles.FromEuler(over ? finishPitch : pitch, yaw, 0f);
    }
}
