using System.Collections.Concurrent;
using System.Reflection;

namespace Loam.Scenes;

/// <summary>
/// The data members of a type, found once per type and cached: public instance fields that are not read-only,
/// and non-public fields or properties marked <see cref="SceneFieldAttribute"/>; members marked
/// <see cref="NotSceneFieldAttribute"/>, <see cref="NonSerializedAttribute"/> or <see cref="Injection.InjectAttribute"/> are left out. Base-class members come first.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, SerializedMember[]> Cache = new();

    /// <summary>The data members of <paramref name="type"/>.</summary>
    public static SerializedMember[] Of(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>The data member named <paramref name="name"/>, or null.</summary>
    public static SerializedMember? Find(Type type, string name)
    {
        foreach (var m in Of(type)) if (m.Name == name) return m;
        return null;
    }

    private static SerializedMember[] Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<SerializedMember>();
        var names = new HashSet<string>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSceneFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                // Injected members come from the context, never from scene data or from the template.
                if (f.IsDefined(typeof(Injection.InjectAttribute))) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                var marked = f.IsDefined(typeof(SceneFieldAttribute));
                if (!f.IsPublic && !marked) continue;
                if (names.Add(f.Name)) list.Add(new SerializedMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (!p.IsDefined(typeof(SceneFieldAttribute)) || !p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0) continue;
                if (names.Add(p.Name)) list.Add(new SerializedMember(p));
            }
        }
        return list.ToArray();
    }
}
