using System.Globalization;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>
/// The HUD's level label ("Level 7"), read once from the store. The HUD, the loading screen and the end panels all
/// name a level the same way, by <see cref="Label"/>.
/// </summary>
public class UI_nLevel : AbstractBehaviour, IStart
{
    [Inject] private IDataMainManager dataMainManager = null!;

    [NotSceneField] public Text tmpText = null!;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        tmpText = GetComponent<Text>()!;
    }

    public void Start()
    {
        var nLevel = Progress.Level(dataMainManager);
        tmpText.Value = Label(nLevel);
    }

    /// <summary>The words for level <paramref name="level"/>, everywhere the game names one.</summary>
    public static string Label(int level) => string.Create(CultureInfo.InvariantCulture, $"Level {level}");
}
