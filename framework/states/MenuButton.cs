using Loam.Injection;
using Loam.UI;

namespace Bramble;

/// <summary>A button of the level's menus: on click it does its <see cref="Action"/> through the pause manager.</summary>
public class MenuButton : AbstractBehaviour
{
    // Optional: a PLAY button needs none, and a scene without menus may still have one.
    [Inject(Optional = true)] private IPauseManager? pauseManager = null;

    /// <summary>What the button does.</summary>
    public MenuAction Action;

    /// <inheritdoc/>
    protected override void Awake() =>
        (GetComponent<Button>() ?? throw new InvalidOperationException($"MenuButton on '{SceneObject.Path}' needs a Button on the same object."))
            .OnClick.AddListener(Press);

    /// <summary>Does the button's action.</summary>
    public void Press()
    {
        switch (Action)
        {
            // The press itself was the UI's; the level hears a tap of its own, as from a finger.
            case MenuAction.Play: Engine.Input.Tap(); break;
            case MenuAction.Pause: pauseManager?.Pause(); break;
            case MenuAction.Resume: pauseManager?.Resume(); break;
            case MenuAction.Restart: pauseManager?.Restart(); break;
            case MenuAction.Settings: pauseManager?.OpenSettings(); break;
            case MenuAction.CloseSettings: pauseManager?.CloseSettings(); break;
            case MenuAction.ResetProgress: pauseManager?.AskResetProgress(); break;
            case MenuAction.ConfirmResetProgress: pauseManager?.ConfirmResetProgress(); break;
            case MenuAction.CancelResetProgress: pauseManager?.CancelResetProgress(); break;
            case MenuAction.Quit: if (pauseManager is null) Engine.Application.Quit(); else pauseManager.Quit(); break;
        }
    }
}
