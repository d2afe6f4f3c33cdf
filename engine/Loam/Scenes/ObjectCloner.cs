using System.Collections;

namespace Loam.Scenes;

/// <summary>
/// Copies an object tree with its components. Data members are copied; references to objects, transforms or
/// components inside the copied tree point to their copies, references outside it stay as they are. Arrays and
/// lists are copied element by element; other values and assets are shared.
/// </summary>
public static class ObjectCloner
{
    /// <summary>Copies <paramref name="source"/> and everything under it into <paramref name="scene"/> (null: detached).</summary>
    public static SceneObject Clone(SceneObject source, Scene? scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, scene, null, map);
        foreach (var (from, to) in map)
            if (from is Component src) CopyMembers(src, (Component)to, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Scene? scene, Transform? parent, Dictionary<object, object> map)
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
            cc.Enabled = c.Enabled;
            map[c] = cc;
            dst.AttachWithoutStart(cc);
        }
        foreach (var child in src.Transform.Children) CopyTree(child.SceneObject, scene, dst.Transform, map);
        return dst;
    }

    private static void CopyMembers(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var m in SerializedFields.Of(src.GetType()))
            m.SetValue(dst, CopyValue(m.GetValue(src), map));
        if (src is ICloneHook hook) hook.AfterClone((Component)dst);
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
            default: return value;
        }
    }
}
