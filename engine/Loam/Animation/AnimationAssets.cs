/*
 * Turns YAML text into clips, curves and animator controllers, keeping no state between calls.
 * Each of the three public readers loads the text into a YamlAsset, walks the root's fields in a
 * switch, and sets aside the nodes whose meaning depends on other fields until the walk is over,
 * so those fields may come in either order. Clips and curves both end in ReadKeys, which checks
 * the key rows and builds one curve per component. A controller reads its states before its
 * transitions and gets its clips from the asset database. Failures are thrown through the
 * YamlAsset with the node at fault, and nothing half-read is returned.
 */
using Loam.Assets;
using YamlDotNet.RepresentationModel;

namespace Loam.Animation;

/// <summary>
/// Reads clips, curves and animator controllers from YAML files (".yaml") through the engine's
/// <see cref="AssetDatabase"/>. A broken file is an <see cref="AssetException"/> naming the file, the line and
/// the field.
/// <para>A clip (assets/clips/NAME.yaml):</para>
/// <code>
/// length: 0.6            # seconds; default: the last key's time
/// loop: false
/// channels:
///   - path: Hand         # below the player's object; omitted: the object itself
///     property: localScale   # localPosition, localEulerAngles (degrees), localScale, color, anchoredPosition, …
///     components: xy     # optional subset of the property's components
///     member: _Color     # optional: which colour of a material
///     interpolation: smooth  # smooth (default), linear, constant, hermite
///     keys:              # time, then one value per component (hermite: value, in, out per component)
///       - [0, 1, 1]
///       - [0.3, 0.8, 0.8]
/// </code>
/// <para>A curve (assets/curves/NAME.yaml): <c>preWrap</c>, <c>postWrap</c> (clamp, loop, pingPong),
/// <c>interpolation</c> and <c>keys</c> rows of time and value (hermite: time, value, in, out).</para>
/// <para>An animator controller: <c>name</c>, <c>entry</c>, <c>fade</c>, <c>fadeMode</c> (fixedSpeed,
/// fixedDuration), <c>parameters</c> and <c>triggers</c> (lists of names), <c>states</c> (each <c>name</c>,
/// <c>clip</c> as an asset path, <c>speed</c>, <c>fade</c>, <c>when</c>: a mapping of parameter to a whole
/// number, or to "!=N", "&gt;N", "&lt;N"), and <c>transitions</c> (each <c>trigger</c> and <c>to</c>).</para>
/// </summary>
public static class AnimationAssets
{
    /// <summary>Registers the loaders of clips, curves and controllers into <paramref name="db"/>.</summary>
    public static void Register(AssetDatabase db)
    {
        // The three loaders share one extension, so only the type each lambda returns tells them
        // apart.
        db.RegisterLoader(".yaml", static (d, path) => ReadClip(path, d.ReadText(path)));
        db.RegisterLoader(".yaml", static (d, path) => ReadCurve(path, d.ReadText(path)));
        db.RegisterLoader(".yaml", static (d, path) => ReadController(d, path, d.ReadText(path)));
    }

    /// <summary>Reads a clip from the text of the file at <paramref name="path"/>.</summary>
    public static AnimationClip ReadClip(string path, string text)
    {
        var file = YamlAsset.Load(path, text);
        // The file name is the default, so a file Punch.yaml gives a clip named Punch unless a
        // name field replaces it.
        var clip = new AnimationClip(System.IO.Path.GetFileNameWithoutExtension(path)) { SourcePath = path };
        // The length is held back until the channels are read, because it may stand before them in
        // the file and has to be compared with their last key. Its node is kept so that a late
        // error can still point at the field.
        float? length = null;
        YamlNode? lengthNode = null;
        // Channels read so far, by path, property and member. It lets several entries fill one
        // ClipChannel, for example x with linear keys and y with smooth ones.
        var merged = new Dictionary<(string, string, string?), ClipChannel>();
        foreach (var (name, _, value) in file.Fields(file.Root, "a clip", "name", "length", "loop", "channels"))
        {
            switch (name)
            {
                case "name": clip.Name = file.String(value, name); break;
                case "length":
                    length = file.Float(value, name);
                    lengthNode = value;
                    if (length < 0f) throw file.Error(value, name, "a clip cannot be shorter than 0 seconds");
                    break;
                case "loop": clip.Loop = file.Bool(value, name); break;
                case "channels":
                    foreach (var ch in file.Sequence(value, name)) ReadChannel(file, ch, clip, merged);
                    break;
            }
        }
        // This has to follow the loop, since it works from the channels' keys, and the check below
        // needs the length it finds.
        clip.FitLength();
        if (length is { } l)
        {
            // A given length may exceed the keys but not cut them off: with a last key at 0.6, a
            // length of 1 is taken and 0.5 is an error. The small tolerance forgives rounding.
            if (l + 1e-6f < clip.Length) throw file.Error(lengthNode!, "length", $"keys run to {clip.Length} s, past the length {l} s");
            clip.Length = l;
        }
        return clip;
    }

    /// <summary>Reads a curve from the text of the file at <paramref name="path"/>.</summary>
    public static Curve ReadCurve(string path, string text)
    {
        var file = YamlAsset.Load(path, text);
        var curve = new Curve();
        // The keys node waits until the loop ends because the interpolation, which may be written
        // after it, decides how many numbers a row must have.
        var interpolation = KeyInterpolation.Smooth;
        YamlNode? keys = null;
        foreach (var (name, _, value) in file.Fields(file.Root, "a curve", "preWrap", "postWrap", "interpolation", "keys"))
        {
            switch (name)
            {
                case "preWrap": curve.PreWrapMode = file.Enum<WrapMode>(value, name); break;
                case "postWrap": curve.PostWrapMode = file.Enum<WrapMode>(value, name); break;
                case "interpolation": interpolation = file.Enum<KeyInterpolation>(value, name); break;
                case "keys": keys = value; break;
            }
        }
        if (keys is null) throw file.Error(file.Root, "keys", "a curve needs keys");
        // A width of 1 yields exactly one curve. Only its keys are taken over, so the wrap modes
        // already set on this curve stay.
        curve.Keys = ReadKeys(file, keys, 1, interpolation)[0].Keys;
        return curve;
    }

    /// <summary>Reads a controller from the text of the file at <paramref name="path"/>; its clips load through <paramref name="db"/>.</summary>
    public static AnimatorController ReadController(AssetDatabase? db, string path, string text)
    {
        var file = YamlAsset.Load(path, text);
        var c = new AnimatorController(System.IO.Path.GetFileNameWithoutExtension(path));
        // These nodes are checked after the loop: states need the full list of parameters,
        // transitions need the triggers and states, and the entry needs the states.
        YamlNode? states = null, transitions = null, entry = null;
        foreach (var (name, _, value) in file.Fields(file.Root, "a controller", "name", "entry", "fade", "fadeMode", "parameters", "triggers", "states", "transitions"))
        {
            switch (name)
            {
                case "name": c.Name = file.String(value, name); break;
                case "entry": c.Entry = file.String(value, name); entry = value; break;
                case "fade": c.FadeDuration = file.Float(value, name); break;
                case "fadeMode": c.FadeMode = file.Enum<FadeMode>(value, name); break;
                case "parameters":
                    foreach (var p in file.Sequence(value, name))
                    {
                        var pn = file.String(p, name);
                        if (c.Parameters.Contains(pn)) throw file.Error(p, name, $"'{pn}' is named twice");
                        c.Parameters.Add(pn);
                    }
                    break;
                case "triggers":
                    foreach (var t in file.Sequence(value, name))
                    {
                        var tn = file.String(t, name);
                        if (c.Triggers.Contains(tn)) throw file.Error(t, name, $"'{tn}' is named twice");
                        c.Triggers.Add(tn);
                    }
                    break;
                case "states": states = value; break;
                case "transitions": transitions = value; break;
            }
        }
        // States are added one at a time, so ReadState can find a name used by an earlier one.
        if (states is not null)
            foreach (var s in file.Sequence(states, "states")) c.States.Add(ReadState(file, db, s, c));
        // With all states in place, a transition may lead to any of them, wherever it stands in
        // the file.
        if (transitions is not null)
        {
            foreach (var t in file.Sequence(transitions, "transitions"))
            {
                var tr = new AnimatorTransition();
                foreach (var (name, _, value) in file.Fields(t, "a transition", "trigger", "to"))
                {
                    if (name == "trigger")
                    {
                        tr.Trigger = file.String(value, name);
                        if (!c.Triggers.Contains(tr.Trigger)) throw file.Error(value, name, $"no trigger '{tr.Trigger}' (triggers: {string.Join(", ", c.Triggers)})");
                    }
                    else
                    {
                        tr.To = file.String(value, name);
                        if (c.FindState(tr.To) is null) throw file.Error(value, name, $"no state '{tr.To}'");
                    }
                }
                // An omitted field never enters the loop above, so its absence can only be noticed
                // here.
                if (tr.Trigger.Length == 0 || tr.To.Length == 0) throw file.Error(t, "transitions", "a transition needs a trigger and a state to go to");
                c.Transitions.Add(tr);
            }
        }
        // The entry node is set together with c.Entry, so the name is known to be present here. A
        // controller that names no entry skips the check.
        if (entry is not null && c.FindState(c.Entry!) is null) throw file.Error(entry, "entry", $"no state '{c.Entry}'");
        // Comes last, when the parameters, triggers, states and transitions are complete and
        // checked.
        c.Prepare();
        return c;
    }

    /// <summary>
    /// Builds one state without adding it to the controller; the caller does that. The controller's
    /// parameters must be complete and its states must hold those read before this one.
    /// </summary>
    private static AnimatorState ReadState(YamlAsset file, AssetDatabase? db, YamlNode node, AnimatorController c)
    {
        var s = new AnimatorState();
        foreach (var (name, _, value) in file.Fields(node, "a state", "name", "clip", "speed", "fade", "when"))
        {
            switch (name)
            {
                case "name":
                    s.Name = file.String(value, name);
                    // The state being read is not in the controller yet, so a match is an earlier
                    // state of the same name.
                    if (c.FindState(s.Name) is not null) throw file.Error(value, name, $"a state '{s.Name}' exists already");
                    break;
                case "clip":
                    var clipPath = file.String(value, name);
                    // Only a state with a clip needs the database; a controller whose states have
                    // none can be read with null.
                    if (db is null) throw file.Error(value, name, "clips can only be loaded through an asset database");
                    // A failed load is thrown again at this field, so the error names the
                    // controller and the place that asked for the clip, with the clip's own
                    // message as the text.
                    try { s.Clip = db.Load<AnimationClip>(clipPath); }
                    catch (AssetException e) { throw file.Error(value, name, e.Message); }
                    break;
                case "speed": s.Speed = file.Float(value, name); break;
                case "fade": s.FadeDuration = file.Float(value, name); break;
                case "when":
                    var conditions = new List<AnimatorCondition>();
                    // The declared parameters serve as the field names accepted here. With a
                    // parameter combo, the line combo: ">2" becomes one condition, Greater with 2.
                    foreach (var (param, key, v) in file.Fields(value, "'when'", c.Parameters.ToArray()))
                        conditions.Add(ReadCondition(file, param, v));
                    s.Conditions = conditions.ToArray();
                    break;
            }
        }
        if (s.Name.Length == 0) throw file.Error(node, "name", "a state needs a name");
        return s;
    }

    /// <summary>
    /// Splits off a leading comparison and reads the rest as an integer; no sign means Equals. So
    /// "3" is Equals 3, "&gt; 2" is Greater 2 and "!=-1" is NotEqual -1. There is no form for "or
    /// equal": "&gt;=2" leaves "=2", which fails to parse.
    /// </summary>
    private static AnimatorCondition ReadCondition(YamlAsset file, string param, YamlNode v)
    {
        var text = file.String(v, param).Trim();
        var mode = AnimatorConditionMode.Equals;
        if (text.StartsWith("!=")) { mode = AnimatorConditionMode.NotEqual; text = text[2..]; }
        else if (text.StartsWith('>')) { mode = AnimatorConditionMode.Greater; text = text[1..]; }
        else if (text.StartsWith('<')) { mode = AnimatorConditionMode.Less; text = text[1..]; }
        else if (text.StartsWith("==")) text = text[2..];
        // The second trim allows a space after the sign. Fractions and numbers beyond the range of
        // int fail here too.
        if (!int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
            throw file.Error(v, param, $"'{file.String(v, param)}' is not a whole number or a comparison (N, !=N, >N, <N)");
        return new AnimatorCondition(param, n, mode);
    }

    /// <summary>
    /// Reads one entry of channels and puts its curves into the clip, either in a new ClipChannel
    /// or in the one an earlier entry made for the same path, property and member.
    /// </summary>
    private static void ReadChannel(YamlAsset file, YamlNode node, AnimationClip clip, Dictionary<(string, string, string?), ClipChannel> merged)
    {
        string path = "", member = "";
        string? components = null;
        ClipProperty? property = null;
        YamlNode? keys = null, componentsNode = null;
        var interpolation = KeyInterpolation.Smooth;
        // Tells an omitted member from a given one: omitted, the key and the channel's Member are
        // null; given, they hold its text.
        var hasMember = false;
        foreach (var (name, _, value) in file.Fields(node, "a channel", "path", "property", "components", "member", "interpolation", "keys"))
        {
            switch (name)
            {
                // Outer slashes are dropped, so "/Hand/" and "Hand" address the same channel.
                case "path": path = file.String(value, name).Trim('/'); break;
                case "property":
                    var pn = file.String(value, name);
                    property = ClipProperties.Find(pn) ?? throw file.Error(value, name, $"unknown property '{pn}' (known: {string.Join(", ", ClipProperties.Names)})");
                    break;
                case "components": components = file.String(value, name); componentsNode = value; break;
                case "member": member = file.String(value, name); hasMember = true; break;
                case "interpolation": interpolation = file.Enum<KeyInterpolation>(value, name); break;
                case "keys": keys = value; break;
            }
        }
        if (property is null) throw file.Error(node, "property", "a channel needs a property");
        if (keys is null) throw file.Error(node, "keys", "a channel needs keys");
        components ??= property.Components;
        // Maps a component's place in the key rows to its place in the property. For a property
        // with components xyz, writing zx gives 2 and 0, so the first value of each row goes to z.
        var indices = new int[components.Length];
        for (var i = 0; i < components.Length; i++)
        {
            // An unknown letter gives -1. A repeated one is found at its first place: in "xx" the
            // second x is found at 0, not 1, and is refused.
            indices[i] = property.Components.IndexOf(components[i]);
            if (indices[i] < 0 || components.IndexOf(components[i]) != i)
                throw file.Error(componentsNode!, "components", $"'{components}' is not a set of the components '{property.Components}' of {property.Name}");
        }
        var curves = ReadKeys(file, keys, components.Length, interpolation);
        var key = (path, property.Name, hasMember ? member : null);
        if (!merged.TryGetValue(key, out var channel))
        {
            // The array has a slot for each component of the property; a slot stays null until an
            // entry supplies its curve, which the duplicate check below relies on.
            channel = new ClipChannel(path, property.Name, new Curve?[property.Width]) { Member = key.Item3 };
            merged[key] = channel;
            clip.Channels.Add(channel);
        }
        for (var i = 0; i < indices.Length; i++)
        {
            // Entries for xy and for z combine into one channel, while xy followed by y is refused
            // because y already has its curve.
            if (channel.Curves[indices[i]] is not null)
                throw file.Error(node, "components", $"{property.Name}.{property.Components[indices[i]]} of '{path}' is animated twice");
            channel.Curves[indices[i]] = curves[i];
        }
    }

    /// <summary>
    /// Returns one curve per component, in the order of the row's columns. Every curve gets a key
    /// from every row, so all of them share the same times.
    /// </summary>
    private static Curve[] ReadKeys(YamlAsset file, YamlNode node, int width, KeyInterpolation interpolation)
    {
        var rows = file.Sequence(node, "keys");
        if (rows.Children.Count == 0) throw file.Error(node, "keys", "no keys");
        var perValue = interpolation == KeyInterpolation.Hermite ? 3 : 1;
        // Two components need 1 + 2 × 1 = 3 numbers in a row, or 1 + 2 × 3 = 7 with hermite.
        var expected = 1 + width * perValue;
        // Indexed by component first, then row, which turns the file's rows into one key array per
        // curve.
        var keys = new Keyframe[width][];
        for (var c = 0; c < width; c++) keys[c] = new Keyframe[rows.Children.Count];
        // Lets the first key have any finite time, negative ones included.
        var previous = float.NegativeInfinity;
        for (var r = 0; r < rows.Children.Count; r++)
        {
            var row = rows.Children[r] as YamlSequenceNode ?? throw file.Error(rows.Children[r], "keys", "each key is a list of numbers: [time, values…]");
            if (row.Children.Count != expected)
                throw file.Error(row, "keys", $"a key has {row.Children.Count} numbers where {expected} are needed (time, then {(perValue == 3 ? "value, in and out tangents" : "a value")} for each of {width} component{(width == 1 ? "" : "s")})");
            var time = file.Float(row.Children[0], "keys");
            // Must come before the order check: a comparison with NaN is false, so NaN would pass
            // that one.
            if (!float.IsFinite(time)) throw file.Error(row.Children[0], "keys", "a key's time must be finite");
            if (time <= previous) throw file.Error(row, "keys", $"key times must increase ({time} follows {previous})");
            previous = time;
            for (var c = 0; c < width; c++)
            {
                // Skips the time and the columns of earlier components. With hermite, the second
                // component (c = 1) has its value at 4 and its tangents at 5 and 6.
                var value = file.Float(row.Children[1 + c * perValue], "keys");
                if (!float.IsFinite(value)) throw file.Error(row.Children[1 + c * perValue], "keys", "a key's value must be finite");
                var k = new Keyframe(time, value);
                if (perValue == 3)
                {
                    k.InTangent = file.Float(row.Children[2 + c * 3], "keys");
                    k.OutTangent = file.Float(row.Children[3 + c * 3], "keys");
                }
                keys[c][r] = k;
            }
        }
        var curves = new Curve[width];
        for (var c = 0; c < width; c++)
        {
            var curve = new Curve(keys[c]);
            // The interpolation is kept only as tangents on the keys. Hermite has no case because
            // its tangents came from the rows; the others are set here, once the curve has all its
            // keys.
            switch (interpolation)
            {
                case KeyInterpolation.Smooth: curve.SmoothTangents(); break;
                case KeyInterpolation.Linear: curve.LinearTangents(); break;
                case KeyInterpolation.Constant:
                    // A constant curve is expressed by infinite tangents on both sides of each
                    // key.
                    for (var i = 0; i < curve.Keys.Length; i++) curve.Keys[i].InTangent = curve.Keys[i].OutTangent = float.PositiveInfinity;
                    break;
            }
            curves[c] = curve;
        }
        return curves;
    }
}
