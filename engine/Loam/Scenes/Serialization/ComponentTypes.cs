using System.Reflection;

namespace Loam.Scenes.Serialization;

/// <summary>
/// Which component types a scene file may name: concrete types deriving from <see cref="Component"/> with a public
/// parameterless constructor, from the project's own assemblies (Loam…, Bramble…, Graft…) or from assemblies the
/// app registers. A file names a type by its short name or its full name; lookups are cached.
/// </summary>
public static class ComponentTypes
{
    private static readonly string[] ProjectPrefixes = ["Loam", "Bramble", "Graft"];
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Registered = new();
    private static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> Short = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> Full = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static bool _triedProjectLoad;

    /// <summary>Lets scene files name component types of <paramref name="assembly"/> (a game built on the framework).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Registered.Add(assembly)) return;
            ByName.Clear();
        }
    }

    /// <summary>True when types of <paramref name="assembly"/> may be named by scene files.</summary>
    public static bool IsProjectAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            if (Registered.Contains(assembly)) return true;
        }
        var name = assembly.GetName().Name ?? "";
        foreach (var p in ProjectPrefixes)
            if (name == p || name.StartsWith(p + ".", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The component type named <paramref name="name"/>, or null with <paramref name="error"/> saying why
    /// (unknown, ambiguous short name, not a component).
    /// </summary>
    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var cached))
            {
                if (cached is null) error = Explain(name);
                return cached;
            }
            ScanLoaded();
            var found = Lookup(name);
            if (found is null && !_triedProjectLoad)
            {
                // The framework and game assemblies may not be loaded yet when the first scene is read.
                _triedProjectLoad = true;
                foreach (var n in new[] { "Bramble", "Graft" })
                {
                    try { Assembly.Load(new AssemblyName(n)); }
                    catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
                }
                ScanLoaded();
                found = Lookup(name);
            }
            ByName[name] = found;
            if (found is null) error = Explain(name);
            return found;
        }
    }

    /// <summary>The name a file should use for <paramref name="type"/>: the short name unless another type shares it.</summary>
    public static string NameOf(Type type)
    {
        lock (Gate)
        {
            ScanLoaded();
            var shortName = type.Name;
            return Short.TryGetValue(shortName, out var list) && list.Count == 1 && list[0] == type ? shortName : FullName(type);
        }
    }

    private static Type? Lookup(string name)
    {
        if (Full.TryGetValue(name, out var t)) return t;
        return Short.TryGetValue(name, out var list) && list.Count == 1 ? list[0] : null;
    }

    private static string Explain(string name)
    {
        if (Short.TryGetValue(name, out var list) && list.Count > 1)
            return $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(FullName))}); use the full name";
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type? other = null;
            try { other = asm.GetType(name, false); } catch (Exception e) when (e is ArgumentException or FileLoadException) { }
            if (other is null) continue;
            return typeof(Component).IsAssignableFrom(other)
                ? $"type '{name}' is not from the project's assemblies"
                : $"type '{name}' is not a component";
        }
        return $"unknown component type '{name}'";
    }

    private static void ScanLoaded()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (Scanned.Contains(asm) || asm.IsDynamic || !IsProjectAssemblyLocked(asm)) continue;
            Scanned.Add(asm);
            ByName.Clear();
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || !IsCreatable(t)) continue;
                Full[FullName(t)] = t;
                if (!Short.TryGetValue(t.Name, out var list)) Short[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
    }

    private static bool IsProjectAssemblyLocked(Assembly asm)
    {
        if (Registered.Contains(asm)) return true;
        var name = asm.GetName().Name ?? "";
        foreach (var p in ProjectPrefixes)
            if (name == p || name.StartsWith(p + ".", StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool IsCreatable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) is not null;

    private static string FullName(Type t) => t.FullName ?? t.Name;
}
