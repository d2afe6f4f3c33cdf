using System.Globalization;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>The HUD's level label ("7 Level"), read once from the store.</summary>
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
        tmpText.Value = nLevel.ToString(CultureInfo.InvariantCulture) + " Level";
    }
}
