namespace Bramble;

/// <summary>
/// The level's menus: the pause screen and the settings screen, each a scene state that pauses the states below it
/// while a time-scale request of 0 stops everything that runs on scaled time.
/// </summary>
public interface IPauseManager
{
    /// <summary>True while the pause screen is open.</summary>
    bool IsPaused { get; }

    /// <summary>True while the settings screen is open.</summary>
    bool IsSettingsOpen { get; }

    /// <summary>Opens the pause screen (nothing when it is open).</summary>
    void Pause();

    /// <summary>Closes the pause screen (and the settings screen above it) and lets the ride go on.</summary>
    void Resume();

    /// <summary>Loads the running level again from its start, behind the loading screen.</summary>
    void Restart();

    /// <summary>Opens the settings screen above whatever is shown.</summary>
    void OpenSettings();

    /// <summary>Closes the settings screen, back to what was below it.</summary>
    void CloseSettings();

    /// <summary>True while the question before a reset of progress is asked.</summary>
    bool IsConfirmOpen { get; }

    /// <summary>Asks whether all progress should really be reset.</summary>
    void AskResetProgress();

    /// <summary>Resets all progress and starts again from the first level.</summary>
    void ConfirmResetProgress();

    /// <summary>Closes the question; nothing is reset.</summary>
    void CancelResetProgress();

    /// <summary>Ends the run; progress is kept as the run ends.</summary>
    void Quit();
}
