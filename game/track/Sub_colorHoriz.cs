namespace Graft;

/// <summary>A horizontal colour gate: each opening's stripe is a row of the trunk's grid.</summary>
public class Sub_colorHoriz : Sub_color
{
    /// <inheritdoc/>
    protected override int Get_goodLine() => levelManager.Get_colorIndexHorizontal();

    /// <inheritdoc/>
    protected override (int, int, int) Cells(int line) => (3 * line, 3 * line + 1, 3 * line + 2);
}
