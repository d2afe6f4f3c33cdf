namespace Graft;

/// <summary>A vertical colour gate: each opening's stripe is a column of the trunk's grid.</summary>
public class Sub_colorVert : Sub_color
{
    /// <inheritdoc/>
    protected override int Get_goodLine() => levelManager.Get_colorIndexVertical();

    /// <inheritdoc/>
    protected override (int, int, int) Cells(int line) => (line, line + 3, line + 6);
}
