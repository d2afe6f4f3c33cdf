using System.Collections.Concurrent;

namespace Loam.Scenes.Serialization;

/// <summary>How a declared field type is written in a file; decided once per type.</summary>
internal static class FieldKinds
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SerializedMember>> MemberMaps = new();

    /// <summary>Objects, transforms and components: written as references by path.</summary>
    public static bool IsObjectReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>The element type of List&lt;T&gt;, or null.</summary>
    public static Type? ListElement(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>
    /// A plain data class or struct of the project (curve keys, settings records): made from a mapping of its data
    /// members. Types from elsewhere are never made from a file.
    /// </summary>
    public static bool IsData(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsEnum && !t.IsArray && !t.ContainsGenericParameters &&
        !IsObjectReference(t) && !typeof(Delegate).IsAssignableFrom(t) &&
        ComponentTypes.IsProjectAssembly(t.Assembly) &&
        (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>The data members of <paramref name="t"/> by name.</summary>
    public static Dictionary<string, SerializedMember> Members(Type t) =>
        MemberMaps.GetOrAdd(t, static type =>
        {
            var map = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
            foreach (var m in SerializedFields.Of(type)) map[m.Name] = m;
            return map;
        });

    /// <summary>A short human name of a type for messages.</summary>
    public static string Describe(Type t)
    {
        var u = Nullable.GetUnderlyingType(t);
        if (u is not null) return Describe(u) + "?";
        if (t.IsArray) return Describe(t.GetElementType()!) + "[]";
        if (ListElement(t) is { } e) return $"List<{Describe(e)}>";
        return t.Name;
    }
}
