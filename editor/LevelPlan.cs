namespace Graft.Editor;

/// <summary>The kinds of element a level is laid out with, as the palette offers them and the plan counts them.</summary>
public enum ElementKind
{
    Drop,
    SawGate,
    ColourGateHorizontal,
    ColourGateVertical,
    BallField,
    Topper,
    Toxic,
    Prop,
    Other,
}

/// <summary>
/// What the level plan asks of each scene (the table designers tune the game by): how many drops, saw gates, colour
/// gates, ball fields, toppers and toxic patches. The editor shows a level's counts against its row.
/// </summary>
public static class LevelPlan
{
    /// <summary>The template of each kind of track element.</summary>
    public static readonly IReadOnlyDictionary<ElementKind, string> Templates = new Dictionary<ElementKind, string>
    {
        [ElementKind.Drop] = "prefabs/track/water_drop.yaml",
        [ElementKind.SawGate] = "prefabs/track/saw_gate.yaml",
        [ElementKind.ColourGateHorizontal] = "prefabs/track/color_gate_horizontal.yaml",
        [ElementKind.ColourGateVertical] = "prefabs/track/color_gate_vertical.yaml",
        [ElementKind.BallField] = "prefabs/track/ball_field.yaml",
        [ElementKind.Topper] = "prefabs/track/topper.yaml",
        [ElementKind.Toxic] = "prefabs/track/toxic.yaml",
    };

    /// <summary>The names new elements of each kind get (a number follows).</summary>
    public static readonly IReadOnlyDictionary<ElementKind, string> Names = new Dictionary<ElementKind, string>
    {
        [ElementKind.Drop] = "Drop",
        [ElementKind.SawGate] = "Saw Gate",
        [ElementKind.ColourGateHorizontal] = "Colour Gate",
        [ElementKind.ColourGateVertical] = "Colour Gate",
        [ElementKind.BallField] = "Ball Field",
        [ElementKind.Topper] = "Topper",
        [ElementKind.Toxic] = "Toxic",
        [ElementKind.Prop] = "Prop",
    };

    /// <summary>One scene's row: the counts it should have; a colour gate count of -1 means horizontal and vertical together.</summary>
    public sealed record Row(int Scene, int Drops, int SawGates, int ColourGatesHorizontal, int ColourGatesVertical, int ColourGates, int BallFields, int Toppers, int Toxic);

    private static readonly Row[] Rows =
    [
        new(1, 16, 2, 0, 0, 0, 0, 0, 0),
        new(2, 18, 2, 1, 0, 1, 0, 0, 0),
        new(3, 20, 2, 1, 1, 2, 1, 0, 1),
        new(4, 20, 2, 2, 1, 3, 1, 3, 2),
        new(5, 22, 2, 2, 2, 4, 2, 3, 3),
        new(6, 20, 2, -1, -1, 2, 1, 2, 2),
        new(7, 22, 2, -1, -1, 3, 1, 3, 3),
        new(8, 22, 2, -1, -1, 3, 2, 3, 3),
        new(9, 24, 2, -1, -1, 4, 2, 4, 4),
        new(10, 24, 2, -1, -1, 4, 2, 4, 4),
    ];

    /// <summary>The row of build-list scene <paramref name="scene"/> (1 to 10), or null.</summary>
    public static Row? For(int scene) => Rows.FirstOrDefault(r => r.Scene == scene);

    /// <summary>The kind of an element by its template; scenery templates and models are props.</summary>
    public static ElementKind KindOf(string template)
    {
        foreach (var (kind, path) in Templates)
            if (path == template) return kind;
        return template.Contains("/scenery/", StringComparison.Ordinal) ? ElementKind.Prop : ElementKind.Other;
    }

    /// <summary>How many elements of each kind a document holds.</summary>
    public static Dictionary<ElementKind, int> Count(LevelDocument document)
    {
        var counts = Enum.GetValues<ElementKind>().ToDictionary(k => k, _ => 0);
        foreach (var e in document.Elements) counts[KindOf(e.Template)]++;
        return counts;
    }

    /// <summary>
    /// The plan's lines for a document: "Drops 16 / 16", one per counted kind, with whether each matches its row
    /// (true everywhere when the scene has no row).
    /// </summary>
    public static IReadOnlyList<(string Line, bool Matches)> Report(LevelDocument document, int scene)
    {
        var c = Count(document);
        var row = For(scene);
        var lines = new List<(string, bool)>();
        void Add(string what, int have, int? want) => lines.Add((want is { } w ? $"{what} {have} / {w}" : $"{what} {have}", want is null || have == want));
        Add("Drops", c[ElementKind.Drop], row?.Drops);
        Add("Saw gates", c[ElementKind.SawGate], row?.SawGates);
        if (row is { ColourGatesHorizontal: >= 0 })
        {
            Add("Colour gates across", c[ElementKind.ColourGateHorizontal], row.ColourGatesHorizontal);
            Add("Colour gates along", c[ElementKind.ColourGateVertical], row.ColourGatesVertical);
        }
        else Add("Colour gates", c[ElementKind.ColourGateHorizontal] + c[ElementKind.ColourGateVertical], row?.ColourGates);
        Add("Ball fields", c[ElementKind.BallField], row?.BallFields);
        Add("Toppers", c[ElementKind.Topper], row?.Toppers);
        Add("Toxic patches", c[ElementKind.Toxic], row?.Toxic);
        return lines;
    }
}
