namespace Graft;

/// <summary>
/// A colour gate: two openings, each with one coloured stripe; the opening the tree takes decides which cells of
/// the trunk's 3 × 3 grid are painted in which palette colour.
/// </summary>
public abstract class Sub_color : AbstractSub
{
    /// <summary>
    /// The grid the opening at the tree's lateral position paints (palette indices, -1 for cells it leaves alone),
    /// whether it is the right opening, and the opening's local x. Only <paramref name="posLocalX"/> above 0 is the
    /// right opening.
    /// </summary>
    public abstract (int[] arrColor, bool isRight, float posX) Get_infoGate(float posLocalX);

    /// <summary>Fades out every stripe of the right or the left opening over 0.3 s.</summary>
    public abstract void HideLine(bool isRight);
}
