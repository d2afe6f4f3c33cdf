using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// Tells the player that progress could not be saved (a full or read-only disk, another copy of the game holding
/// the folder): its panel shows while the store keeps progress in memory only, and goes once a save succeeds. It
/// lives with the store for the whole run, over every level's own screens.
/// </summary>
public class UI_SaveWarning : AbstractBehaviour, IUpdate
{
    [Inject] private IDataMainManager dataMainManager = null!;

    /// <summary>The message panel, shown only while saving fails.</summary>
    public SceneObject panel = null!;

    public void Update()
    {
        var failing = dataMainManager.SaveError is not null;
        if (panel.ActiveSelf != failing) panel.SetActive(failing);
    }
}
