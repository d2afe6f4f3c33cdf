namespace Bramble;

/// <summary>What a <see cref="MenuButton"/> does.</summary>
public enum MenuAction
{
    /// <summary>Starts the level: a tap of the touch service, as the first touch would.</summary>
    Play = 0,
    Pause = 10,
    Resume = 20,
    Restart = 30,
    Settings = 40,
    CloseSettings = 50,
    Quit = 60,

    /// <summary>Asks whether all progress should be reset.</summary>
    ResetProgress = 70,
    ConfirmResetProgress = 80,
    CancelResetProgress = 90,
}
