using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Loam.Assets;
using Loam.Scenes.Serialization;

namespace Loam.Scenes;

/// <summary>
/// Copies an object tree with its components. Data members are copied; references to objects, transforms or
/// components inside the copied tree point to their copies, references outside it stay as they are. Arrays and
/// lists are copied element by element. Plain data objects of the project (the class and struct values a scene file
/// writes as a mapping of fields, such as curves or settings records) are copied member by member with the same
/// remapping, so a copy that changes one leaves the original alone; one data object held in two places of the tree
/// is one copy held in the same two places. Assets (anything an <see cref="AssetDatabase"/> handed out, and every
/// object that is not plain data) are shared.
/// </summary>
public static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, DataKind> Kinds = new();

    private enum DataKind
    {
        Share,
        CopyClass,
        CopyStruct,
    }

    /// <summary>Copies <paramref name="source"/> and everything under it into <paramref name="scene"/> (null: detached).</summary>
    public static SceneObject Clone(SceneObject source, Scene? scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component From, Component To)>();
        var copy = CopyTree(source, scene, null, map, components);
        foreach (var (from, to) in components) CopyMembers(from, to, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Scene? scene, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> components)
    {
        var dst = new SceneObject(src.Name, parent is null ? scene : null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf) dst.SetActive(false);
        if (parent is not null) dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyRequested) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            SourceLines.Copy(c, cc);
            cc.Enabled = c.Enabled;
            map[c] = cc;
            components.Add((c, cc));
            dst.AttachWithoutStart(cc);
        }
        foreach (var child in src.Transform.Children) CopyTree(child.SceneObject, scene, dst.Transform, map, components);
        return dst;
    }

    private static void CopyMembers(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var m in SerializedFields.Of(src.GetType()))
            m.SetValue(dst, CopyValue(m.GetValue(src), map));
        if (src is ICloneHook hook) hook.AfterClone(dst);
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string: return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        switch (Kinds.GetOrAdd(type, Classify))
        {
            case DataKind.CopyClass:
            {
                if (map.TryGetValue(value, out var done)) return done;
                if (LoadedAssets.Contains(value)) return value;
                var copy = Activator.CreateInstance(type)!;
                // Registered before its members, so a data object that points back to itself points to its copy.
                map[value] = copy;
                foreach (var m in SerializedFields.Of(type)) m.SetValue(copy, CopyValue(m.GetValue(value), map));
                return copy;
            }
            case DataKind.CopyStruct:
            {
                // A fresh box of the same value, then the members that hold references are copied into it.
                var copy = RuntimeHelpers.GetObjectValue(value)!;
                foreach (var m in SerializedFields.Of(type)) m.SetValue(copy, CopyValue(m.GetValue(value), map));
                return copy;
            }
            default: return value;
        }
    }

    private static DataKind Classify(Type type)
    {
        if (!FieldKinds.IsData(type)) return DataKind.Share;
        if (!type.IsValueType) return DataKind.CopyClass;
        // A struct is copied by value anyway; it needs member work only when something inside it is a reference.
        return HoldsReferences(type, 0) ? DataKind.CopyStruct : DataKind.Share;
    }

    private static bool HoldsReferences(Type structType, int depth)
    {
        if (depth > 8) return true;
        foreach (var m in SerializedFields.Of(structType))
        {
            var t = Nullable.GetUnderlyingType(m.Type) ?? m.Type;
            if (t == typeof(string) || t.IsPrimitive || t.IsEnum || t == typeof(decimal) || t == typeof(Vector2) ||
                t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Matrix4x4)) continue;
            if (!t.IsValueType || HoldsReferences(t, depth + 1)) return true;
        }
        return false;
    }
}
