using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Animation;

/// <summary>
/// The registry of animatable properties. Transforms ("localPosition", "localEulerAngles", "localScale") and
/// mesh renderer colours ("color", member = material colour name, "_Color" by default) are built in; other
/// UI elements have "anchoredPosition" and "sizeDelta" (of the rectangle transform), "color" (of an image or a
/// text) and "alpha" (of a canvas group); other modules add their own with <see cref="Register"/> and
/// <see cref="AddBinder"/>. A property may have several binders (a "color" may be a material's or an
/// image's); the first one that finds something on the object wins.
/// </summary>
public static partial class ClipProperties
{
    private static readonly Dictionary<string, ClipProperty> Properties = new(StringComparer.Ordinal);

    static ClipProperties()
    {
        Register("localPosition", "xyz", false, static (o, _) => new LocalPositionTarget(o.Transform));
        Register("localEulerAngles", "xyz", true, static (o, _) => new LocalRotationTarget(o.Transform));
        Register("localScale", "xyz", false, static (o, _) => new LocalScaleTarget(o.Transform));
        Register("color", "rgba", false, static (o, member) =>
            o.GetComponent<MeshRenderer>() is { } r ? new MaterialColorTarget(r, member ?? "_Color") : null);
        RegisterUi();
    }

    /// <summary>
    /// Registers a property with its component letters and a first binder; registering a known name adds
    /// the binder (the letters and rotation flag must match).
    /// </summary>
    public static ClipProperty Register(string name, string components, bool isRotation, ClipBinder binder)
    {
        lock (Properties)
        {
            if (!Properties.TryGetValue(name, out var p))
            {
                if (components.Length is < 1 or > 4) throw new ArgumentException("A property has one to four components.", nameof(components));
                p = new ClipProperty(name, components, isRotation);
                Properties[name] = p;
            }
            else if (p.Components != components || p.IsRotation != isRotation)
                throw new ArgumentException($"Property '{name}' is registered with components '{p.Components}'.", nameof(components));
            if (!p.Binders.Contains(binder)) p.Binders.Add(binder);
            return p;
        }
    }

    /// <summary>Adds a binder to a registered property.</summary>
    public static void AddBinder(string name, ClipBinder binder)
    {
        lock (Properties)
        {
            var p = Find(name) ?? throw new ArgumentException($"No animatable property '{name}'.", nameof(name));
            if (!p.Binders.Contains(binder)) p.Binders.Add(binder);
        }
    }

    /// <summary>The property named <paramref name="name"/>, or null.</summary>
    public static ClipProperty? Find(string name)
    {
        lock (Properties) return Properties.GetValueOrDefault(name);
    }

    /// <summary>The names of all registered properties.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (Properties) return Properties.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>Finds the target of <paramref name="property"/> on <paramref name="obj"/>, or null.</summary>
    public static ClipTarget? Bind(ClipProperty property, SceneObject obj, string? member)
    {
        ClipBinder[] binders;
        lock (Properties) binders = property.Binders.ToArray();
        foreach (var b in binders)
            if (b(obj, member) is { } t) return t;
        return null;
    }

    private sealed class LocalPositionTarget(Transform t) : ClipTarget
    {
        public override Vector4 Read() => new(t.LocalPosition, 0f);
        public override void Write(Vector4 value) => t.LocalPosition = new Vector3(value.X, value.Y, value.Z);
    }

    private sealed class LocalScaleTarget(Transform t) : ClipTarget
    {
        public override Vector4 Read() => new(t.LocalScale, 0f);
        public override void Write(Vector4 value) => t.LocalScale = new Vector3(value.X, value.Y, value.Z);
    }

    private sealed class LocalRotationTarget(Transform t) : ClipTarget
    {
        public override Vector4 Read() => new(Angles.ToEuler(t.LocalRotation), 0f);
        public override void Write(Vector4 value) => t.LocalRotation = Angles.FromEuler(value.X, value.Y, value.Z);
        public override Quaternion ReadRotation() => t.LocalRotation;
        public override void WriteRotation(Quaternion rotation) => t.LocalRotation = rotation;
    }

    private sealed class MaterialColorTarget(MeshRenderer renderer, string name) : ClipTarget
    {
        public override Vector4 Read() => renderer.Material is { } m ? m.GetColor(name).ToVector4() : Vector4.One;

        public override void Write(Vector4 value)
        {
            if (renderer.Material is { } m) m.SetColor(name, new Color(value.X, value.Y, value.Z, value.W));
        }
    }
}
