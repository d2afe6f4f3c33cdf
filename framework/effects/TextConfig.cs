using Loam.Assets;

namespace Bramble;

/// <summary>How floating texts rise: a data file shared by the scenes that show them.</summary>
public class TextConfig : DataAsset
{
    /// <summary>World units a text rises (relative to its parent).</summary>
    public float HightAnim = 2f;

    /// <summary>Seconds of game time the rise lasts.</summary>
    public float TimeAmin = 4f;
}
