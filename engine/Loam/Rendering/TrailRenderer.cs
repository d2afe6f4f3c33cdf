using System.Numerics;
using Loam.Scenes;

namespace Loam.Rendering;

/// <summary>
/// A fading ribbon behind a moving object: while <see cref="Emitting"/>, the object's position is recorded
/// whenever it has moved <see cref="MinVertexDistance"/> since the last point, and every point lives
/// <see cref="Lifetime"/> seconds of scaled time. The ribbon runs from the object (start width and colour) to the
/// oldest point (end width and colour) and is drawn facing the camera by the backend.
/// </summary>
public sealed class TrailRenderer : Component, ILateUpdate
{
    private Vector3[] _positions = new Vector3[16];
    private float[] _births = new float[16];
    private int _head; // index of the oldest point
    private int _count;
    private float _clock;
    private Vector3 _lastRecorded;
    private bool _hasRecorded;

    /// <summary>Seconds a point of the trail lives.</summary>
    public float Lifetime = 0.5f;

    /// <summary>Width at the object.</summary>
    public float StartWidth = 0.3f;

    /// <summary>Width at the oldest end.</summary>
    public float EndWidth;

    /// <summary>Colour at the object.</summary>
    public Color StartColor = Color.White;

    /// <summary>Colour at the oldest end (fully transparent by default: the ribbon fades out).</summary>
    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>Distance the object must move before a new point is recorded.</summary>
    public float MinVertexDistance = 0.1f;

    /// <summary>Records new points; when off, the existing points still age away.</summary>
    public bool Emitting = true;

    /// <summary>Optional material: its texture runs along the ribbon and its colour tints it.</summary>
    public Material? Material;

    /// <summary>Number of recorded points (the object's current position is not one of them).</summary>
    public int PositionCount => _count;

    /// <summary>The recorded point <paramref name="index"/>, 0 the oldest.</summary>
    public Vector3 GetPosition(int index) => _positions[Slot(index)];

    /// <summary>Seconds since point <paramref name="index"/> was recorded.</summary>
    public float GetAge(int index) => _clock - _births[Slot(index)];

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
        _hasRecorded = false;
    }

    /// <summary>Ages the points by <paramref name="dt"/> seconds, drops expired ones and records the position if it moved enough.</summary>
    public void Advance(float dt, Vector3 position)
    {
        _clock += MathF.Max(0f, dt);
        var life = MathF.Max(Lifetime, 0f);
        while (_count > 0 && _clock - _births[_head] >= life)
        {
            _head = (_head + 1) % _positions.Length;
            _count--;
        }
        if (!Emitting || life <= 0f) return;
        // Distance counts from the last point recorded, even once it expired, so a resting object adds nothing.
        if (_hasRecorded && Vector3.DistanceSquared(_lastRecorded, position) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _positions.Length) Grow();
        var slot = Slot(_count);
        _positions[slot] = position;
        _births[slot] = _clock;
        _count++;
        _lastRecorded = position;
        _hasRecorded = true;
    }

    void ILateUpdate.LateUpdate() => Advance(Engine.Time.DeltaTime, Transform.Position);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Graphics.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        SceneObject.Engine?.Graphics.Remove(this);
        // A trail switched back on starts where the object is, not where it was.
        Clear();
    }

    private int Slot(int index) => (_head + index) % _positions.Length;

    private void Grow()
    {
        var n = _positions.Length * 2;
        var p = new Vector3[n];
        var b = new float[n];
        for (var i = 0; i < _count; i++)
        {
            p[i] = _positions[Slot(i)];
            b[i] = _births[Slot(i)];
        }
        _positions = p;
        _births = b;
        _head = 0;
    }
}
