using System.Numerics;
using System.Runtime.CompilerServices;

namespace Loam.Scenes;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/> relative to its parent, and the tree of
/// children. Frame: x right, y up, z forward (left-handed); Euler angles in degrees, applied z, x, then y.
/// World values are cached and recomputed lazily when this transform or one of its parents changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private int _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent => _parent;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Grows by one every time this transform or one of its parents changes.</summary>
    public int Version { get { Refresh(); return _version; } }

    /// <summary>Direct child at <paramref name="index"/>, in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Position of this transform among its siblings.</summary>
    public int SiblingIndex => _parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : _parent._children.IndexOf(this);

    /// <summary>The children, in sibling order. The list must not be changed by callers.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The top-most ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get
        {
            CatchUp();
            return _localPosition;
        }
        set
        {
            CatchUp();
            _localPosition = value;
            MarkDirty();
            PositionWritten?.Invoke();
        }
    }

    private static int _hierarchyVersion;

    /// <summary>
    /// Grows whenever any object anywhere gets another parent, sibling place or scene, or a scene's roots change: what
    /// was worked out from the order of objects (the stacking of canvases) holds until then. Shared by every engine.
    /// </summary>
    internal static int HierarchyVersion => Volatile.Read(ref _hierarchyVersion);

    // Atomic, so that engines on other threads never make the count go back to a value someone kept.
    internal static void HierarchyChanged() => Interlocked.Increment(ref _hierarchyVersion);

    /// <summary>Called after every write of <see cref="LocalPosition"/> (a layout that owns the position listens).</summary>
    internal Action? PositionWritten;

    public Quaternion LocalRotation
    {
        get
        {
            CatchUp();
            return _localRotation;
        }
        set
        {
            CatchUp();
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get
        {
            CatchUp();
            return _localScale;
        }
        set
        {
            CatchUp();
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(LocalRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent is null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>Approximate world scale (product of the local scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p.LocalScale;
            return s;
        }
    }

    /// <summary>Matrix from local space to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    /// <summary>Matrix from world space to local space.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>World direction of local +z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>World direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>World direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    /// <summary>World point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>Local direction to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    /// <summary>World direction to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Local vector to world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler angles (degrees) about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = LocalRotation * Angles.FromEuler(eulerDegrees);

    /// <summary>Rotates so that +z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Angles.LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>
    /// Changes the parent. With <paramref name="worldPositionStays"/> the world placement is kept,
    /// otherwise the local values are kept. A null parent makes this a root of its scene.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        CatchUp();
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own child.");

        Vector3 wPos = default, wScale = default;
        Quaternion wRot = default;
        if (worldPositionStays)
        {
            wPos = Position;
            wRot = Rotation;
            wScale = LossyScale;
        }

        var oldScene = SceneObject.Scene;
        HierarchyChanged();
        _parent?.SceneObject.NotifyTreeChanged();
        if (_parent is not null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(SceneObject);

        _parent = parent;
        var newScene = parent?.SceneObject.Scene ?? oldScene;
        if (parent is not null) parent._children.Add(this);
        else newScene?.AddRoot(SceneObject);
        if (newScene != oldScene) SceneObject.MoveToScene(newScene);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(wScale.X, parentScale.X), Div(wScale.Y, parentScale.Y), Div(wScale.Z, parentScale.Z));
            _localRotation = parent is null ? wRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wRot);
            _localPosition = parent is null ? wPos : parent.InverseTransformPoint(wPos);
        }
        MarkDirty();
        SceneObject.OnParentChanged();
        SceneObject.NotifyTreeChanged();
    }

    /// <summary>Moves this transform to the given sibling position.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        HierarchyChanged();
        _parent.SceneObject.NotifyTreeChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Hand_L").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds the first descendant with the given name at any depth (depth first).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies under it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Slash-separated path of names from the root to this transform.</summary>
    public string Path => _parent is null ? SceneObject.Name : _parent.Path + "/" + SceneObject.Name;

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Told when this transform changes after it was last read (itself or through a parent; a transform that changes
    /// again before anything reads it is not told twice) and when its object's layer changes. One per transform: the
    /// physics world of its scene, so that it looks only at colliders that changed.
    /// </summary>
    internal ITransformWatcher? Watcher;

    /// <summary>
    /// Writes put off while nothing looked at this transform (a tween that nobody can see moves on without writing
    /// every frame). Every read and write of this transform, and every world value read through it by a child, first
    /// makes them, so that nothing can tell they were put off. One at a time: whoever puts off writes to a transform
    /// that owes some already makes those first.
    /// </summary>
    internal IPutOffWrites? PutOff;
    internal int PutOffKey;

    /// <summary>Marks this transform as owing writes that <paramref name="writer"/> makes when it is next read or written.</summary>
    internal void PutOffWrites(IPutOffWrites writer, int key)
    {
        CatchUp();
        PutOff = writer;
        PutOffKey = key;
        // Dirty until it is read, so that a child's world values ask through this transform, and watchers hear of it now.
        MarkDirty();
    }

    /// <summary>Makes the writes that were put off, if any.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void CatchUp()
    {
        if (PutOff is not null) CatchUpNow();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CatchUpNow()
    {
        var writer = PutOff!;
        PutOff = null;
        writer.Write(this, PutOffKey);
    }

    private void MarkDirty()
    {
        if (_dirty) { _version++; return; }
        _dirty = true;
        _version++;
        Watcher?.TransformChanged(this);
        SceneObject.ShapeWatcher?.ShapeMayChange();
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        CatchUp();
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}

/// <summary>Hears that what one object draws may have moved or changed (see <see cref="SceneObject.ShapeWatcher"/>).</summary>
internal interface IShapeWatcher
{
    void ShapeMayChange();
}

/// <summary>Makes the writes it put off on a transform (see <see cref="Transform.PutOff"/>).</summary>
internal interface IPutOffWrites
{
    void Write(Transform transform, int key);
}

/// <summary>Hears of changes to the transforms it watches (see <see cref="Transform.Watcher"/>).</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform transform);
}
