using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>
/// The loading screen's caption: the number of the level about to be played ("Level 4"), named as the HUD and the
/// end panels name it. It follows the store while the cover shows, so a cover that comes up after a win, which has
/// already moved the store on, names the next level from its first frame.
/// </summary>
public class UI_loadingLevel : AbstractBehaviour, IUpdate
{
    [Inject] private IDataMainManager dataMainManager = null!;

    /// <summary>The caption.</summary>
    public Text text = null!;

    /// <summary>The words over the cover; the caption is kept up to date while they show.</summary>
    public CanvasGroup content = null!;

    private int _shown = -1;

    /// <inheritdoc/>
    public void Update()
    {
        if (_shown >= 0 && content.Alpha <= 0f) return;
        var level = Progress.Level(dataMainManager);
        if (level == _shown) return;
        _shown = level;
        text.Value = UI_nLevel.Label(level);
    }
}
