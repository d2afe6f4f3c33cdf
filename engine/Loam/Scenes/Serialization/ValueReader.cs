using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Loam.Assets;
using Loam.Rendering;

namespace Loam.Scenes.Serialization;

/// <summary>
/// Turns one YAML value into a value of a declared field type. The declared type decides everything: the file
/// can only fill in values, never choose a type, so nothing in it can run code.
/// </summary>
internal sealed class ValueReader
{
    private static readonly ConcurrentDictionary<Type, string[]> EnumNames = new();

    private readonly string _file;
    private readonly AssetDatabase _assets;
    private readonly Func<string, SceneObject?> _find;

    public ValueReader(string file, AssetDatabase assets, Func<string, SceneObject?> find)
    {
        _file = file;
        _assets = assets;
        _find = find;
    }

    public SceneFileException Error(DataNode node, in FieldName field, string reason, Exception? inner = null) =>
        new(_file, Yaml.Line(node), field.ToString(), reason, inner);

    public object? Read(DataNode node, Type type, in FieldName field)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (Yaml.IsNull(node))
        {
            if (!type.IsValueType || underlying is not null) return null;
            var hint = type == typeof(Color) ? " (write hex colours in quotes: \"#RRGGBB\"; a bare # starts a comment)" : "";
            throw Error(node, field, $"needs a {FieldKinds.Describe(type)}, not an empty value{hint}");
        }
        if (underlying is not null) type = underlying;

        if (type == typeof(string)) return Scalar(node, field, "text");
        if (type == typeof(bool))
        {
            var s = Scalar(node, field, "true or false");
            return s switch
            {
                "true" or "True" or "TRUE" => true,
                "false" or "False" or "FALSE" => false,
                _ => throw Error(node, field, $"'{s}' is not true or false"),
            };
        }
        if (type.IsEnum) return ReadEnum(node, type, field);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(node, type, field);
        Span<float> f = stackalloc float[4];
        if (type == typeof(Vector2)) { Floats(node, field, 2, 2, "[x, y]", f); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { Floats(node, field, 3, 3, "[x, y, z]", f); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { Floats(node, field, 4, 4, "[x, y, z, w]", f); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { Floats(node, field, 3, 3, "Euler degrees [x, y, z]", f); return Angles.FromEuler(f[0], f[1], f[2]); }
        if (type == typeof(Color)) return ReadColor(node, field);
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) throw Error(node, field, $"fields of type {FieldKinds.Describe(type)} cannot be set from a file");
            var items = Sequence(node, field, type);
            var element = type.GetElementType()!;
            if (element == typeof(float)) return FloatArray(items, field);
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++) array.SetValue(Read(items[i], element, field.Item(i)), i);
            return array;
        }
        if (FieldKinds.ListElement(type) is { } listElement)
        {
            var items = Sequence(node, field, type);
            var list = (IList)Activator.CreateInstance(type, items.Length)!;
            for (var i = 0; i < items.Length; i++) list.Add(Read(items[i], listElement, field.Item(i)));
            return list;
        }
        if (node is MappingNode map)
        {
            if (Yaml.Get(map, "ref") is not null) return ReadReference(map, type, field);
            if (Yaml.Get(map, "asset") is not null) return ReadAsset(map, type, field);
            if (FieldKinds.IsData(type)) return ReadData(map, type, field);
        }
        if (FieldKinds.IsObjectReference(type) || type.IsInterface)
            throw Error(node, field, $"needs a reference {{ref: \"Path/To/Object\"}} or an asset {{asset: \"path\"}} for {FieldKinds.Describe(type)}");
        if (FieldKinds.IsData(type))
            throw Error(node, field, $"needs a mapping of the fields of {FieldKinds.Describe(type)}");
        if (type.IsClass && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type))
            throw Error(node, field, $"needs an asset {{asset: \"path\"}} of type {FieldKinds.Describe(type)}");
        throw Error(node, field, $"fields of type {FieldKinds.Describe(type)} cannot be set from a file");
    }

    /// <summary>Sets the fields of <paramref name="target"/> from a mapping of member names to values.</summary>
    public void ReadMembers(MappingNode map, object target, in FieldName label)
    {
        var members = FieldKinds.Members(target.GetType());
        foreach (var (k, v) in map.Children)
        {
            var name = Yaml.KeyText(k);
            var field = label.Dot(name ?? "");
            if (name is null || !members.TryGetValue(name, out var member))
                throw Error(k, field, $"{target.GetType().Name} has no field '{name}'");
            var value = Read(v, member.Type, field);
            if (member.Range is { } range && value is IConvertible number && value is not (string or bool or char))
            {
                var d = number.ToDouble(CultureInfo.InvariantCulture);
                if (!(d >= range.Min && d <= range.Max))
                    throw Error(v, field, $"{Yaml.KeyText(k)} must be from {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}, not {(v as ScalarNode)?.Value}");
            }
            try
            {
                member.SetValue(target, value);
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                throw Error(v, field, $"cannot be set: {(e.InnerException ?? e).Message}", e);
            }
        }
    }

    private object ReadData(MappingNode map, Type type, in FieldName field)
    {
        var target = Activator.CreateInstance(type)!;
        ReadMembers(map, target, field);
        return target;
    }

    private string Scalar(DataNode node, in FieldName field, string expected) =>
        node is ScalarNode s ? s.Value : throw NotScalar(node, field, expected);

    private SceneFileException NotScalar(DataNode node, in FieldName field, string expected) =>
        Error(node, field, $"needs {expected}, not a {(node is SequenceNode ? "list" : "mapping")}");

    private object ReadEnum(DataNode node, Type type, in FieldName field)
    {
        var s = node is ScalarNode sn ? sn.Value : throw NotScalar(node, field, $"a name of {type.Name}");
        var isFlags = type.IsDefined(typeof(FlagsAttribute), false);
        var names = isFlags ? s.Split(',', StringSplitOptions.TrimEntries) : [s];
        var known = EnumNames.GetOrAdd(type, static t => Enum.GetNames(t));
        ulong bits = 0;
        foreach (var n in names)
        {
            // Names only, exactly as declared: Enum.Parse alone would also take numbers and other casings.
            if (Array.IndexOf(known, n) < 0)
                throw Error(node, field, $"'{n}' is not a value of {type.Name} (one of: {string.Join(", ", known)})");
            var value = Enum.Parse(type, n);
            if (!isFlags) return value;
            bits |= Enum.GetUnderlyingType(type) == typeof(ulong) ? (ulong)value : unchecked((ulong)Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
        return Enum.ToObject(type, bits);
    }

    private object ReadNumber(DataNode node, Type type, in FieldName field)
    {
        var s = Scalar(node, field, "a number");
        var inv = CultureInfo.InvariantCulture;
        bool ok;
        object? value;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Single: ok = TryFloat(s, out var f); value = (float)f; if (ok && !float.IsFinite((float)f)) throw NotFinite(node, field, s); break;
            case TypeCode.Double: ok = TryFloat(s, out var d); value = d; if (ok && !double.IsFinite(d)) throw NotFinite(node, field, s); break;
            case TypeCode.Decimal: ok = decimal.TryParse(s, NumberStyles.Float, inv, out var m); value = m; break;
            case TypeCode.Int32: ok = int.TryParse(s, NumberStyles.Integer, inv, out var i); value = i; break;
            case TypeCode.Int64: ok = long.TryParse(s, NumberStyles.Integer, inv, out var l); value = l; break;
            case TypeCode.Int16: ok = short.TryParse(s, NumberStyles.Integer, inv, out var h); value = h; break;
            case TypeCode.SByte: ok = sbyte.TryParse(s, NumberStyles.Integer, inv, out var sb); value = sb; break;
            case TypeCode.UInt32: ok = uint.TryParse(s, NumberStyles.Integer, inv, out var ui); value = ui; break;
            case TypeCode.UInt64: ok = ulong.TryParse(s, NumberStyles.Integer, inv, out var ul); value = ul; break;
            case TypeCode.UInt16: ok = ushort.TryParse(s, NumberStyles.Integer, inv, out var us); value = us; break;
            case TypeCode.Byte: ok = byte.TryParse(s, NumberStyles.Integer, inv, out var b); value = b; break;
            case TypeCode.Char: ok = s.Length == 1; value = ok ? s[0] : null; break;
            default: throw Error(node, field, $"fields of type {type.Name} cannot be set from a file");
        }
        if (!ok)
        {
            var what = type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? "a number" : type == typeof(char) ? "a single character" : $"a whole number that fits {type.Name}";
            throw Error(node, field, $"'{s}' is not {what}");
        }
        return value!;
    }

    // Positions, sizes and speeds that are not finite spread through every sum they enter: refused where read.
    private SceneFileException NotFinite(DataNode node, in FieldName field, string s) =>
        Error(node, field, $"'{s}' is not a finite number");

    internal static bool TryFloat(string s, out double value)
    {
        switch (s)
        {
            case ".nan" or ".NaN" or ".NAN": value = double.NaN; return true;
            case ".inf" or ".Inf" or ".INF" or "+.inf": value = double.PositiveInfinity; return true;
            case "-.inf" or "-.Inf" or "-.INF": value = double.NegativeInfinity; return true;
        }
        // "NaN"/"Infinity" words are not YAML numbers; accept only digits, signs, dots and exponents.
        foreach (var ch in s)
            if (!(char.IsAsciiDigit(ch) || ch is '-' or '+' or '.' or 'e' or 'E')) { value = 0; return false; }
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Reads a list of <paramref name="min"/> to <paramref name="max"/> numbers into <paramref name="into"/>; returns how many.</summary>
    private int Floats(DataNode node, in FieldName field, int min, int max, string shape, Span<float> into)
    {
        if (node is not SequenceNode seq || seq.Children.Length < min || seq.Children.Length > max)
            throw Error(node, field, $"needs {shape}");
        var items = seq.Children;
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is not ScalarNode s || !TryFloat(s.Value, out var v))
                throw Error(item, field, $"needs {shape}; item {i + 1} is not a number");
            if (!float.IsFinite((float)v)) throw Error(item, field, $"needs {shape}; item {i + 1} ('{s.Value}') is not a finite number");
            into[i] = (float)v;
        }
        return items.Length;
    }

    /// <summary>A float[] read without boxing each item; the messages are those of reading the items one by one.</summary>
    private float[] FloatArray(DataNode[] items, in FieldName field)
    {
        var result = new float[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i] is ScalarNode { Plain: true } s && s.Value.Length > 0 && TryFloat(s.Value, out var v) && float.IsFinite((float)v)) result[i] = (float)v;
            else result[i] = (float)Read(items[i], typeof(float), field.Item(i))!;
        }
        return result;
    }

    private Color ReadColor(DataNode node, in FieldName field)
    {
        if (node is ScalarNode s)
        {
            try { return Color.FromHex(s.Value); }
            catch (FormatException) { throw Error(node, field, $"'{s.Value}' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])"); }
        }
        Span<float> f = stackalloc float[4];
        var n = Floats(node, field, 3, 4, "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] / [r, g, b, a])", f);
        return new Color(f[0], f[1], f[2], n == 4 ? f[3] : 1f);
    }

    private DataNode[] Sequence(DataNode node, in FieldName field, Type type) =>
        node is SequenceNode seq ? seq.Children : throw Error(node, field, $"needs a list for {FieldKinds.Describe(type)}");

    private object ReadReference(MappingNode map, Type type, in FieldName field)
    {
        string? path = null, componentName = null;
        var index = 0;
        DataNode? componentNode = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Yaml.KeyText(k))
            {
                case "ref": path = Scalar(v, field, "an object path"); break;
                case "component": componentName = Scalar(v, field, "a component type name"); componentNode = v; break;
                case "index": index = (int)ReadNumber(v, typeof(int), field); break;
                default: throw Error(k, field, $"unknown key '{Yaml.KeyText(k)}' in a reference (use ref, component, index)");
            }
        }
        if (!FieldKinds.IsObjectReference(type) && !type.IsInterface)
            throw Error(map, field, $"a field of type {FieldKinds.Describe(type)} cannot refer to an object");
        var target = _find(path!) ?? throw Error(map, field, $"no object at path '{path}' in this file");
        return PickFromObject(target, type, componentName, componentNode, index, map, field, $"'{path}'");
    }

    private object ReadAsset(MappingNode map, Type type, in FieldName field)
    {
        string? path = null, componentName = null;
        DataNode? componentNode = null;
        var index = 0;
        foreach (var (k, v) in map.Children)
        {
            switch (Yaml.KeyText(k))
            {
                case "asset": path = Scalar(v, field, "an asset path"); break;
                case "component": componentName = Scalar(v, field, "a component type name"); componentNode = v; break;
                case "index": index = (int)ReadNumber(v, typeof(int), field); break;
                default: throw Error(k, field, $"unknown key '{Yaml.KeyText(k)}' in an asset reference (use asset, component, index)");
            }
        }
        var objectKind = FieldKinds.IsObjectReference(type);
        if (componentName is not null && !(objectKind || type.IsInterface))
            throw Error(map, field, "'component' only applies to fields that hold a component");
        try
        {
            if (!objectKind) return _assets.Load(type, path!);
            var template = _assets.Load<SceneObject>(path!);
            return PickFromObject(template, type, componentName, componentNode, index, map, field, $"template '{path}'");
        }
        catch (AssetException e)
        {
            var reason = e.InnerException is SceneFileException inner ? $"asset '{path}' cannot be read: {inner.Message}" : $"asset {e.Message}";
            throw Error(map, field, reason, e);
        }
    }

    private object PickFromObject(SceneObject target, Type type, string? componentName, DataNode? componentNode, int index, DataNode at, in FieldName field, string what)
    {
        if (type == typeof(SceneObject) && componentName is null) return target;
        if (type == typeof(Transform) && componentName is null) return target.Transform;
        var wanted = type;
        if (componentName is not null)
        {
            wanted = ComponentTypes.Resolve(componentName, out var error) ?? throw Error(componentNode!, field, error!);
            if (!type.IsAssignableFrom(wanted)) throw Error(componentNode!, field, $"{wanted.Name} does not fit a field of type {FieldKinds.Describe(type)}");
        }
        var seen = 0;
        foreach (var c in target.Components)
        {
            if (!wanted.IsInstanceOfType(c) || c.IsDestroyRequested) continue;
            if (seen++ == index) return c;
        }
        throw Error(at, field, index == 0 ? $"{what} has no {wanted.Name} component" : $"{what} has no {wanted.Name} component number {index}");
    }
}
