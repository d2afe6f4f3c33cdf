namespace Loam.UI;

/// <summary>Where text lines sit across their rectangle.</summary>
public enum HorizontalAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
