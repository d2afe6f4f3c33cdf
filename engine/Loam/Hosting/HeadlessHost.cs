using Loam.Input;

namespace Loam.Hosting;

/// <summary>
/// Runs an engine without a window on a fixed step and a manual clock, with scripted pointer input:
/// the host for tests, bots and benchmarks.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Makes a host over a new engine stepping <paramref name="frameSeconds"/> per frame.</summary>
    public HeadlessHost(float frameSeconds = 1f / 60f, int screenWidth = 1080, int screenHeight = 1920, Assets.AssetDatabase? assets = null)
    {
        Pointer = new ScriptedPointer();
        Engine = new Engine(Pointer, assets);
        Engine.Screen.Width = screenWidth;
        Engine.Screen.Height = screenHeight;
        UI.EventSystem.Install(Engine);
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    /// <summary>The scripted pointer that feeds the engine.</summary>
    public ScriptedPointer Pointer { get; }

    /// <summary>Real seconds that pass per frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Engine.Tick(FrameSeconds);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> real seconds.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
