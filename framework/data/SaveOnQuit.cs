using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Keeps progress when the run ends (the window is closed or the game quits): what the data store holds is saved
/// with its safe save. Writes made without a save during play (a loss's lowered speed) are kept this way too.
/// </summary>
public class SaveOnQuit : AbstractBehaviour, IApplicationQuit
{
    [Inject] private IDataMainManager dataMainManager = null!;

    /// <inheritdoc/>
    public void OnApplicationQuit() => dataMainManager.Save();
}
