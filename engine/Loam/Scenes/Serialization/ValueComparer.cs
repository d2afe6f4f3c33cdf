using System.Collections;

namespace Loam.Scenes.Serialization;

/// <summary>
/// Deep equality of field values as a file sees them: numbers, text, vectors and data by value, lists and arrays
/// item by item, objects, components and assets by identity. With a map from template parts to their copies, a
/// reference to a template part equals the reference to its copy.
/// </summary>
internal static class ValueComparer
{
    public static bool Same(object? value, object? baseline, IReadOnlyDictionary<object, object>? copies = null)
    {
        if (baseline is not null && copies is not null && copies.TryGetValue(baseline, out var copy)) return ReferenceEquals(value, copy);
        if (ReferenceEquals(value, baseline)) return true;
        if (value is null || baseline is null || value.GetType() != baseline.GetType()) return false;
        switch (value)
        {
            case SceneObject or Transform or Component: return false;
            case string s: return s == (string)baseline;
            case Array a:
            {
                var b = (Array)baseline;
                if (a.Length != b.Length) return false;
                for (var i = 0; i < a.Length; i++)
                    if (!Same(a.GetValue(i), b.GetValue(i), copies)) return false;
                return true;
            }
            case IList l when FieldKinds.ListElement(value.GetType()) is not null:
            {
                var b = (IList)baseline;
                if (l.Count != b.Count) return false;
                for (var i = 0; i < l.Count; i++)
                    if (!Same(l[i], b[i], copies)) return false;
                return true;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value.Equals(baseline);
        if (!FieldKinds.IsData(type)) return false;
        foreach (var m in SerializedFields.Of(type))
            if (!Same(m.GetValue(value), m.GetValue(baseline), copies)) return false;
        return true;
    }
}
