using System.Globalization;
using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>
/// The HUD's progress line over the current block of five levels: passed circles and links are coloured, the
/// current circle stands out, the first four circles carry their level numbers and the fifth shows the block's
/// picture (the last picture repeats for all later blocks).
/// </summary>
public class UI_LineLevels : AbstractBehaviour, IStart
{
    /// <summary>Levels in one block of the line.</summary>
    public const int BlockLevels = 5;

    [Inject] private IDataMainManager dataMainManager = null!;

    public Text[] levelText = [];
    public Image[] cirkl = [];
    public Image[] mesh = [];
    public Color colorBack;
    public Color colorNow;
    public Color colorGrey;
    public Sprite[] targetSprite = [];
    public Image ImageTarget = null!;

    public void Start()
    {
        var L = Progress.Level(dataMainManager);
        var b = L % BlockLevels;
        if (b == 0) b = BlockLevels;
        for (var i = 0; i < BlockLevels; i++)
        {
            if (i + 1 < b)
            {
                cirkl[i].Color = colorBack;
                mesh[i].Color = colorGrey;
            }
            else if (i + 1 == b)
            {
                cirkl[i].Color = colorNow;
            }
            if (i <= 3) levelText[i].Value = (L - b + 1 + i).ToString(CultureInfo.InvariantCulture);
        }
        var k = (L + BlockLevels - 1) / BlockLevels - 1;
        ImageTarget.Sprite = targetSprite[Math.Min(k, targetSprite.Length - 1)];
    }
}
