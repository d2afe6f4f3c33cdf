using Bramble;
using Loam.Rendering;

namespace Graft;

/// <summary>
/// The game's colour palette. Colours travel through the game as palette indices (<c>nGamma</c>); only this
/// service turns an index into a colour. Index 0 is the colour of an uncoloured trunk cell.
/// </summary>
public class GammaManager : AbstractService<GammaManager>
{
    /// <summary>The palette; a scene may set its own.</summary>
    public Color[] gammaS =
    [
        new(0f, 1f, 0.09638781f, 1f),
        new(0f, 0.2352941f, 1f, 1f),
        new(0f, 0.6422915f, 0.6886792f, 1f),
        new(0.9058824f, 0.8117648f, 0f, 1f),
        new(0.745283f, 0.5221103f, 0.2988163f, 1f),
        new(1f, 0f, 0f, 1f),
        new(1f, 0f, 1f, 1f),
    ];

    /// <summary>The palette colour of <paramref name="nGamma"/>; an unset (negative) index means the base colour.</summary>
    public Color Get_color(int nGamma) => gammaS[nGamma < 0 ? 0 : nGamma];

    /// <summary>A uniform random palette index.</summary>
    public int Get_nGammaRandom() => Rand.Int(gammaS.Length);

    /// <summary>A uniform random palette index other than <paramref name="nWithOut"/>.</summary>
    public int Get_nGammaRandom(int nWithOut) => Rand.Int_without(gammaS.Length, nWithOut);
}
