using Microsoft.Xna.Framework.Graphics;

namespace Loam.MonoGame;

/// <summary>
/// Runs an engine in a desktop window: every frame samples the mouse as the primary pointer, ticks the engine
/// with the real time that passed, then draws render-texture passes, the 3D scene and the screen passes (the UI).
/// F3 shows frame rate, frame time and draw calls, F11 toggles full screen, F12 writes a screenshot, M mutes the sound; the engine's application state follows the window's focus,
/// and its full-screen and quit requests are applied. When the run ends the engine is shut down. <see cref="Run"/> blocks until the window closes or
/// <see cref="Exit"/> is called.
/// <code>
/// using var host = new WindowHost(new WindowHostOptions { Title = "Graft" });
/// host.Started += h => BuildScene(h.Engine);   // the graphics device exists from here on
/// host.AddPass(new MyOverlayPass());
/// host.Run();
/// </code>
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly List<IDrawPass> _passes = new();
    private readonly Queue<string> _screenshots = new();
    private HostGame? _game;

    /// <summary>Makes a host for <paramref name="engine"/> (a new engine when null); the window opens in <see cref="Run"/>.</summary>
    public WindowHost(WindowHostOptions? options = null, Engine? engine = null)
    {
        Options = options ?? new WindowHostOptions();
        var pointer = new MousePointer(() => _game?.BackBufferHeight ?? Options.Height, () => _game?.IsActive ?? false);
        Engine = engine ?? new Engine(pointer, Options.AssetsRoot is { } root ? new Assets.AssetDatabase(root) : null);
        Engine.PointerSource = pointer;
        Engine.Screen.Width = Options.Width;
        Engine.Screen.Height = Options.Height;
        Engine.Application.FullScreen = Options.FullScreen;
        WindowedSize = (Options.Width, Options.Height);
    }

    /// <summary>The engine being run.</summary>
    public Engine Engine { get; }

    /// <summary>The options the host was made with.</summary>
    public WindowHostOptions Options { get; }

    /// <summary>Drawing counters.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Whether the F3 overlay (frame rate, frame time, draw calls) is drawn; F3 toggles it.</summary>
    public bool ShowStats { get; set; }

    /// <summary>The graphics device, once <see cref="Started"/> was raised.</summary>
    public GraphicsDevice? Device => _game?.GraphicsDevice;

    /// <summary>The draw passes, in the order they run.</summary>
    public IReadOnlyList<IDrawPass> Passes => _passes;

    /// <summary>The full path of the last screenshot written.</summary>
    public string? LastScreenshotPath { get; internal set; }

    /// <summary>Raised once the window and graphics device exist, before the first frame.</summary>
    public event Action<WindowHost>? Started;

    /// <summary>Raised after every drawn frame.</summary>
    public event Action<WindowHost>? FrameDrawn;

    internal List<IDrawPass> PassList => _passes;
    internal MeshBatcher? Batcher => _game?.Batcher;
    internal bool TimedScreenshotTaken { get; set; }
    internal (int Width, int Height) WindowedSize { get; set; }

    /// <summary>Adds a pass after those already added.</summary>
    public void AddPass(IDrawPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (!_passes.Contains(pass)) _passes.Add(pass);
    }

    /// <summary>Removes a pass.</summary>
    public bool RemovePass(IDrawPass pass) => _passes.Remove(pass);

    /// <summary>Opens the window and runs until it is closed; returns the exit code (0).</summary>
    public int Run()
    {
        if (_game is not null) throw new InvalidOperationException("The window host is already running.");
        using var game = new HostGame(this);
        _game = game;
        try
        {
            game.Run();
        }
        finally
        {
            _game = null;
            // Closing the window and quitting end here alike: what must outlive the run is kept now.
            Engine.Shutdown();
        }
        return 0;
    }

    /// <summary>Ends the run after the current frame.</summary>
    public void Exit() => _game?.Exit();

    /// <summary>Writes a PNG of the window to <paramref name="path"/> at the end of the next drawn frame.</summary>
    public void TakeScreenshot(string path) => _screenshots.Enqueue(path);

    /// <inheritdoc/>
    public void Dispose() => _game?.Dispose();

    internal string DefaultScreenshotPath()
    {
        var folder = Options.ScreenshotFolder ?? Directory.GetCurrentDirectory();
        return Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    internal string? TakePendingScreenshot() => _screenshots.Count > 0 ? _screenshots.Dequeue() : null;

    internal void RaiseStarted(GraphicsDevice device) => Started?.Invoke(this);

    internal void RaiseFrameDrawn() => FrameDrawn?.Invoke(this);
}
