using System.Numerics;

namespace Graft.Editor;

/// <summary>
/// One choice of the editor's palette: an element kind and how a click lays it out: one element, or a short line or
/// curve of drops the way levels string them.
/// </summary>
public sealed class PaletteItem(string label, ElementKind kind, PaletteShape shape = PaletteShape.Single)
{
    private int _prop;

    public string Label { get; } = label;
    public ElementKind Kind { get; } = kind;
    public PaletteShape Shape { get; } = shape;

    /// <summary>The names new elements get.</summary>
    public string BaseName => LevelPlan.Names[Kind];

    /// <summary>The palette of every level: the track's elements and the setting's props.</summary>
    public static IReadOnlyList<PaletteItem> All { get; } =
    [
        new("Drop", ElementKind.Drop),
        new("Drop line", ElementKind.Drop, PaletteShape.Line),
        new("Drop curve", ElementKind.Drop, PaletteShape.Curve),
        new("Saw gate", ElementKind.SawGate),
        new("Colour gate across", ElementKind.ColourGateHorizontal),
        new("Colour gate along", ElementKind.ColourGateVertical),
        new("Ball field", ElementKind.BallField),
        new("Topper", ElementKind.Topper),
        new("Toxic patch", ElementKind.Toxic),
        new("Prop", ElementKind.Prop),
    ];

    /// <summary>
    /// The template a click places. Props take the setting's own: the scenery templates the level already uses, one
    /// after another on each placement.
    /// </summary>
    public string Template(LevelDocument document)
    {
        if (Kind != ElementKind.Prop) return LevelPlan.Templates[Kind];
        var props = document.Elements.Where(e => LevelPlan.KindOf(e.Template) == ElementKind.Prop).Select(e => e.Template).Distinct().ToList();
        if (props.Count == 0) return "models/scenery/bush.glb";
        return props[_prop++ % props.Count];
    }

    /// <summary>Where the elements of one click go, snapped: one, or five drops two units apart along the road.</summary>
    public IEnumerable<(Vector3 Position, float? Yaw)> Layout(LevelEditor editor, Vector3 ground)
    {
        var first = editor.Snap(Kind, ground);
        if (Shape == PaletteShape.Single)
        {
            yield return first;
            yield break;
        }
        for (var i = 0; i < 5; i++)
        {
            // A curve sweeps across the road two lanes a step, as the levels' curves make the player steer; a line
            // keeps the lane of the click.
            var lateral = Shape == PaletteShape.Curve ? (i - 2) * 2 * LevelEditor.LaneStep : float.NaN;
            yield return editor.Snap(Kind, editor.Along(first.Position, i * 2f, lateral));
        }
    }
}

/// <summary>How one palette click lays out its elements.</summary>
public enum PaletteShape
{
    Single,
    Line,
    Curve,
}
