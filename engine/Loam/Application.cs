namespace Loam;

/// <summary>
/// The run as the desktop sees it: whether its window has the focus, whether it is shown full screen, and the
/// request to end it. The host keeps <see cref="HasFocus"/> true to life and applies <see cref="FullScreen"/> and
/// <see cref="Quit"/>; without a window (headless) they are only recorded.
/// </summary>
public sealed class Application
{
    /// <summary>True while the window has the keyboard focus (always true headless).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>False keeps the game running when the window loses the focus (the --no-autopause option).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The wanted display: full screen or a window. The host follows changes in the next frame.</summary>
    public bool FullScreen { get; set; }

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame; what must outlive the run is kept when it ends (see <see cref="Engine.Shutdown"/>).</summary>
    public void Quit() => QuitRequested = true;
}
