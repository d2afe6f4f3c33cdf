using System.Numerics;
using Loam.Scenes;

namespace Loam.Splines;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at <see cref="Speed"/> world units per second, measured
/// along the path, facing along the tangent with the path's up vector as up. At the end of an open path it
/// stops and reports it (<see cref="ReachedEnd"/>, <see cref="EndReached"/>). It moves itself every frame with
/// the scaled frame time unless <see cref="AutoUpdate"/> is off, in which case game code calls
/// <see cref="Move"/>. Moving allocates nothing.
/// </summary>
public sealed class SplineFollower : Component, IStart, IUpdate
{
    private bool _placed;

    /// <summary>The path followed; null takes the first path of the scene when the follower starts.</summary>
    public SplinePath? Path;

    /// <summary>World units per second along the path; negative runs backward (and stops at the start).</summary>
    public float Speed;

    /// <summary>The distance along the path: where the follower starts, then where it is.</summary>
    public float Distance;

    /// <summary>What happens at the end of an open path.</summary>
    public FollowerEndMode EndMode = FollowerEndMode.Stop;

    /// <summary>Turns the object to face along the path.</summary>
    public bool FaceAlongPath = true;

    /// <summary>Moves in the component's own per-frame call; off when game code calls <see cref="Move"/>.</summary>
    public bool AutoUpdate = true;

    /// <summary>Moves with real time instead of scaled time.</summary>
    public bool UnscaledTime;

    /// <summary>Offset from the path in its frame: x to the right, y up, z forward (added to the distance).</summary>
    public Vector3 Offset;

    /// <summary>True while the follower stands at the end of an open path in <see cref="FollowerEndMode.Stop"/> mode.</summary>
    public bool ReachedEnd { get; private set; }

    /// <summary>Raised once when the follower reaches the end (again after it was moved away from it).</summary>
    public event Action<SplineFollower>? EndReached;

    /// <summary>The path's sample at the follower's place.</summary>
    public SplineSample Current => ResolvePath().Sample(Distance + Offset.Z);

    /// <summary>Moves by <see cref="Speed"/> × <paramref name="deltaSeconds"/> along the path and places the object.</summary>
    public void Move(float deltaSeconds)
    {
        var path = ResolvePath();
        var step = Speed * deltaSeconds;
        if (step == 0f && _placed) return;
        var length = path.Length;
        var d = Distance + step;
        var reached = false;
        if (path.IsClosed || EndMode == FollowerEndMode.Loop)
        {
            if (length > 0f)
            {
                d %= length;
                if (d < 0f) d += length;
            }
            else d = 0f;
        }
        else if (d >= length)
        {
            d = length;
            reached = Speed > 0f || step > 0f;
        }
        else if (d < 0f) d = 0f;
        Distance = d;
        Place(path);
        if (reached && !ReachedEnd)
        {
            ReachedEnd = true;
            EndReached?.Invoke(this);
        }
        else if (!reached && d < length) ReachedEnd = false;
    }

    /// <summary>Puts the follower at <paramref name="distance"/> at once (it may report the end again later).</summary>
    public void SetDistance(float distance)
    {
        var path = ResolvePath();
        Distance = path.NormalizeDistance(distance);
        ReachedEnd = false;
        Place(path);
    }

    /// <summary>Puts the object at the follower's place on the path without moving along it.</summary>
    public void Apply() => Place(ResolvePath());

    /// <inheritdoc/>
    public void Start()
    {
        ResolvePath();
        if (!_placed) Place(Path!);
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (!AutoUpdate) return;
        var time = Time;
        Move(UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    private void Place(SplinePath path)
    {
        var s = path.Sample(Distance + Offset.Z);
        var p = s.Position;
        if (Offset.X != 0f || Offset.Y != 0f) p += s.Right * Offset.X + s.Up * Offset.Y;
        var t = Transform;
        if (FaceAlongPath) t.SetPositionAndRotation(p, s.Rotation);
        else t.Position = p;
        _placed = true;
    }

    private SplinePath ResolvePath() =>
        Path ??= SceneObject.Scene?.FindFirst<SplinePath>(includeInactive: true)
            ?? throw new InvalidOperationException($"Spline follower on '{SceneObject.Path}' has no path and the scene has none.");
}
