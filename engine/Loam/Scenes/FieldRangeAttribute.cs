namespace Loam.Scenes;

/// <summary>
/// The values a number field may take from a file, both ends included. Fields that size loops, pools or meshes
/// carry one, so that a file cannot ask for more work than the game could ever do; a value outside is an error that
/// names the file, the line and the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class FieldRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The smallest value allowed.</summary>
    public double Min { get; } = min;

    /// <summary>The largest value allowed.</summary>
    public double Max { get; } = max;
}
