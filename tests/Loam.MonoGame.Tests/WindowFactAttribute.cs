namespace Loam.MonoGame.Tests;

/// <summary>A test that needs a display: skipped, with the reason, where neither xvfb-run nor a display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Launcher() is null)
            Skip = "No display and no xvfb-run: install xvfb (apt-get install xvfb xauth libgl1-mesa-dri) to run the window test.";
    }
}
