namespace Loam.Animation;

/// <summary>
/// The curves of one animated property of one object: the object is found by <see cref="Path"/> below the
/// player's object, the property by its name in <see cref="ClipProperties"/>, and each component of the
/// property (x, y, z; r, g, b, a) has a curve or none (null leaves that component alone).
/// </summary>
public sealed class ClipChannel
{
    /// <summary>Slash-separated names from the player's object to the animated object; empty for the player's object itself.</summary>
    public string Path = "";

    /// <summary>The property's name ("localPosition", "localEulerAngles", "localScale", "color", …).</summary>
    public string Property = "";

    /// <summary>Which member of the target the property means, where it has several (a material colour name); null for the default.</summary>
    public string? Member;

    /// <summary>One curve per component of the property, in the property's component order; null where not animated.</summary>
    public Curve?[] Curves = [];

    /// <summary>Makes an empty channel.</summary>
    public ClipChannel() { }

    /// <summary>Makes a channel with its curves.</summary>
    public ClipChannel(string path, string property, params Curve?[] curves)
    {
        Path = path;
        Property = property;
        Curves = curves;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{(Path.Length == 0 ? "." : Path)}:{Property}{(Member is null ? "" : "[" + Member + "]")}";
}
