/*
 * Builds YAML nodes from live field values, choosing for each one a form that the reader accepts
 * for the same declared type. Write is the entry point for a value: it dispatches on the runtime
 * type and calls itself for list items and data members, while references to objects go through
 * WriteReference. The static helpers fix the text of scalars, floats, rotations and colours, and
 * need no instance. Values with no readable form raise a SceneFileException instead of being
 * skipped.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Loam.Assets;
using Loam.Rendering;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Loam.Scenes.Serialization;

/// <summary>Turns field values back into YAML that <see cref="ValueReader"/> reads as the same values.</summary>
internal sealed class ValueWriter
{
    private readonly string _file;
    private readonly AssetDatabase _assets;
    /// <summary>
    /// Searched before the asset database when a reference is written, so an object under these
    /// roots becomes a ref and not an asset.
    /// </summary>
    private readonly IReadOnlyList<SceneObject> _roots;

    public ValueWriter(string file, AssetDatabase assets, IReadOnlyList<SceneObject> roots)
    {
        _file = file;
        _assets = assets;
        _roots = roots;
    }

    /// <summary>
    /// The line is 0 because a value being saved has no source node to take one from.
    /// </summary>
    public SceneFileException Error(string field, string reason) => new(_file, 0, field, reason);

    public static YamlScalarNode Plain(string text) => new(text) { Style = ScalarStyle.Plain };

    /// <summary>
    /// Empty text and the spellings of null are quoted, since left plain they would read back as
    /// null instead of as a string.
    /// </summary>
    public static YamlScalarNode Text(string text) =>
        new(text) { Style = text is "" or "~" or "null" or "Null" or "NULL" ? ScalarStyle.DoubleQuoted : ScalarStyle.Any };

    public static YamlScalarNode Number(float f) => Plain(FloatText(f));

    public static YamlSequenceNode Floats(params float[] values)
    {
        var seq = new YamlSequenceNode { Style = SequenceStyle.Flow };
        foreach (var v in values) seq.Add(Number(v));
        return seq;
    }

    public static string FloatText(double d) => double.IsNaN(d) ? ".nan" : double.IsPositiveInfinity(d) ? ".inf" : double.IsNegativeInfinity(d) ? "-.inf" : d.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Kept apart from the double overload so that "R" gives the shortest float text: 0.1f is
    /// written as 0.1, while widened to double it would become 0.10000000149011612.
    /// </summary>
    private static string FloatText(float f) => float.IsNaN(f) ? ".nan" : float.IsPositiveInfinity(f) ? ".inf" : float.IsNegativeInfinity(f) ? "-.inf" : f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// A rotation as Euler degrees. Angles read back from a quaternion carry float noise (20 comes back as
    /// 20.000004), so they are rounded to 1e-4 degrees when that still gives the same rotation; files stay readable
    /// and saving twice gives the same text.
    /// </summary>
    public static YamlSequenceNode Euler(Quaternion q)
    {
        var e = Angles.ToEuler(q);
        static float Round(float a)
        {
            var r = Angles.Wrap(MathF.Round(a, 4));
            // An angle that rounds up to 360 becomes 0, and adding 0f turns negative zero into
            // plain zero, so "-0" is not written.
            return r >= 360f ? 0f : r + 0f;
        }
        var rounded = new Vector3(Round(e.X), Round(e.Y), Round(e.Z));
        var back = Angles.FromEuler(rounded);
        // q and -q are the same rotation; without matching the signs, the component differences
        // below could be large for equal rotations.
        if (Quaternion.Dot(back, q) < 0) back = -back;
        var d = back - Quaternion.Normalize(q);
        var close = MathF.Max(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Max(MathF.Abs(d.Z), MathF.Abs(d.W))) < 2e-6f;
        // If rounding moved any quaternion component by 2e-6 or more, the unrounded angles are
        // written instead.
        var v = close ? rounded : e;
        return Floats(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// The declared type matters as well as the value: it decides whether a reference must name its
    /// component and whether a data object may be written. The field argument only labels errors,
    /// growing to forms such as "items[2].name".
    /// </summary>
    public YamlNode Write(object? value, Type declared, string field)
    {
        if (value is null) return Plain("null");
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        switch (value)
        {
            case string s: return Text(s);
            case bool b: return Plain(b ? "true" : "false");
            case float f: return Number(f);
            case double d: return Plain(FloatText(d));
            case Enum e:
                var name = e.ToString();
                // Enum.ToString gives digits for a value without a name, and the reader takes
                // names only. Combined flags come out as "A, B", which the reader splits at the
                // commas.
                if (name.Length > 0 && (char.IsAsciiDigit(name[0]) || name[0] == '-')) throw Error(field, $"{e.GetType().Name} value {name} has no name");
                return Plain(name);
            case char c: return Text(c.ToString());
            case Vector2 v: return Floats(v.X, v.Y);
            case Vector3 v: return Floats(v.X, v.Y, v.Z);
            case Vector4 v: return Floats(v.X, v.Y, v.Z, v.W);
            case Quaternion q: return Euler(q);
            case Color col: return WriteColor(col);
            case SceneObject or Transform or Component: return WriteReference(value, type, field);
        }
        if (value.GetType().IsPrimitive || value is decimal) return Plain(Convert.ToString(value, CultureInfo.InvariantCulture)!);
        if (value is Array array)
        {
            var element = value.GetType().GetElementType()!;
            var seq = new YamlSequenceNode { Style = IsCompact(element) ? SequenceStyle.Flow : SequenceStyle.Block };
            for (var i = 0; i < array.Length; i++) seq.Add(Write(array.GetValue(i), element, $"{field}[{i}]"));
            return seq;
        }
        if (FieldKinds.ListElement(value.GetType()) is { } listElement)
        {
            var list = (IList)value;
            var seq = new YamlSequenceNode { Style = IsCompact(listElement) ? SequenceStyle.Flow : SequenceStyle.Block };
            for (var i = 0; i < list.Count; i++) seq.Add(Write(list[i], listElement, $"{field}[{i}]"));
            return seq;
        }
        // Tested before the data case, so a loaded asset is stored by path and its fields are not
        // copied into the file.
        if (_assets.TryGetPath(value, out var path))
            return new YamlMappingNode(Plain("asset"), Text(path)) { Style = MappingStyle.Flow };
        // The reader creates the declared type, so an instance of a derived class is refused here
        // rather than losing its extra fields.
        if (FieldKinds.IsData(value.GetType()) && value.GetType() == type)
        {
            var map = new YamlMappingNode { Style = MappingStyle.Flow };
            foreach (var m in SerializedFields.Of(type)) map.Add(Plain(m.Name), Write(m.GetValue(value), m.Type, $"{field}.{m.Name}"));
            return map;
        }
        throw Error(field, $"holds a {value.GetType().Name} that is neither data nor a loaded asset, so it cannot be written");
    }

    private static bool IsCompact(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) ||
        t == typeof(Quaternion) || t == typeof(Color);

    private static YamlNode WriteColor(Color c)
    {
        // True when the channel survives a trip through one byte: 0.5 scales to 127.5, rounds to
        // 128 and returns as about 0.502, so that colour is written as a float list.
        static bool Exact(float f) => f is >= 0f and <= 1f && MathF.Round(f * 255f) / 255f == f;
        if (Exact(c.R) && Exact(c.G) && Exact(c.B) && Exact(c.A))
        {
            var hex = c.ToHex();
            // Quoted because a bare # starts a YAML comment. Full alpha is dropped, as the
            // six-digit form implies it.
            return new YamlScalarNode(c.A == 1f ? hex[..7] : hex) { Style = ScalarStyle.DoubleQuoted };
        }
        return Floats(c.R, c.G, c.B, c.A);
    }

    private YamlNode WriteReference(object value, Type declared, string field)
    {
        var obj = value switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            _ => ((Component)value).SceneObject,
        };
        string key, path;
        var inFile = ObjectPaths.PathOf(obj, _roots);
        if (inFile is not null)
        {
            key = "ref";
            path = inFile;
        }
        else if (_assets.TryGetPath(obj, out var assetPath))
        {
            key = "asset";
            path = assetPath;
        }
        else
        {
            throw Error(field, $"refers to '{obj.Path}', which is neither in this file nor a loaded template");
        }
        var map = new YamlMappingNode { Style = MappingStyle.Flow };
        map.Add(Plain(key), Text(path));
        // The reader defaults to the first live component that fits the declared type, so the
        // component key is added only when that would be a different one.
        if (value is Component component && FirstOf(obj, declared, 0) != component)
        {
            var concrete = component.GetType();
            map.Add(Plain("component"), Plain(ComponentTypes.NameOf(concrete)));
            // Counts with the same filter as the reader, derived types included. For components A,
            // B, B in a field that accepts both types, the last one is written as component B,
            // index 1; index 0 is the default and is left out.
            var index = 0;
            foreach (var c in obj.Components)
            {
                if (ReferenceEquals(c, component)) break;
                if (concrete.IsInstanceOfType(c) && !c.IsDestroyRequested) index++;
            }
            if (index > 0) map.Add(Plain("index"), Plain(index.ToString(CultureInfo.InvariantCulture)));
        }
        return map;
    }

    private static Component? FirstOf(SceneObject obj, Type type, int index)
    {
        var seen = 0;
        // The counter moves only on live components that fit, because && stops before it for the
        // others.
        foreach (var c in obj.Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyRequested && seen++ == index) return c;
        return null;
    }
}
