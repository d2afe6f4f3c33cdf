/*
 * Runs the window's loop: the constructor sets up graphics and window events, Initialize builds
 * the drawing, rumble and audio objects, and Update and Draw then repeat until Exit. Key events
 * only report presses or set request flags, which the next Update carries out ahead of the engine
 * tick. Draw goes through offscreen passes, scene, passes on top, statistics, overlay and
 * screenshots in that order. The engine's screen size is copied from the back buffer before each
 * tick and after each resize, and _resizing keeps the size handler from answering changes made
 * here.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Loam.MonoGame;

/// <summary>The MonoGame game behind <see cref="WindowHost"/>: one engine tick per update, the scene and the passes per draw.</summary>
internal sealed class HostGame : Game
{
    private readonly WindowHost _host;
    private readonly GraphicsDeviceManager _graphics;
    /// <summary>
    /// Indexed by the numeric value of Loam's key, so the values used must lie between 0 and the
    /// number of keys less one.
    /// </summary>
    private readonly bool[] _held = new bool[Enum.GetValues<Loam.Input.Key>().Length];
    private bool _fullScreenAsked;
    private bool _screenshotAsked;
    private bool _muteAsked;
    private bool _overlayAsked;
    private StatsOverlay? _overlay;
    private readonly System.Diagnostics.Stopwatch _frameClock = new();
    private bool _resizing;
    private GpuCache? _cache;
    private SceneDrawer? _drawer;
    private HostDrawContext? _context;
    private GamePadRumble? _rumble;
    private IDisposable? _audio;
    /// <summary>
    /// Kept between captures and replaced only when the pixel count changes.
    /// </summary>
    private Color[] _shot = [];

    public HostGame(WindowHost host)
    {
        _host = host;
        var o = host.Options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = o.Width,
            PreferredBackBufferHeight = o.Height,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = o.VSync,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            IsFullScreen = o.FullScreen,
            // Full screen covers the desktop at its own resolution instead of switching display modes.
            HardwareModeSwitch = false,
        };
        // With a fixed step MonoGame may run several updates before one draw to catch up; without
        // it each draw has one update, given the time that passed.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = o.Title;
        Window.AllowUserResizing = o.Resizable;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
    }

    /// <summary>
    /// Null until Initialize has made the drawer.
    /// </summary>
    public MeshBatcher? Batcher => _drawer?.Batcher;

    public int BackBufferWidth => GraphicsDevice.PresentationParameters.BackBufferWidth;
    public int BackBufferHeight => GraphicsDevice.PresentationParameters.BackBufferHeight;

    protected override void Initialize()
    {
        base.Initialize();
        _cache = new GpuCache(GraphicsDevice);
        _drawer = new SceneDrawer(GraphicsDevice, _cache);
        _drawer.Batcher.Enabled = _host.Options.BatchMeshes;
        _drawer.UseLods = _host.Options.MeshLods;
        _drawer.FlushHalfway = _host.Options.FlushHalfway;
        _context = new HostDrawContext(_host.Engine, GraphicsDevice, _cache);
        _rumble = new GamePadRumble();
        _host.Engine.Rumble = _rumble;
        var audio = MonoGameAudioDevice.Open(_host.Engine.Audio.Mixer);
        // Stays null for a device that is not disposable, and UnloadContent then has nothing to
        // release.
        _audio = audio as IDisposable;
        // A recorder set up before the window opened (--sound-log) stays in front and passes the sound on.
        if (_host.Engine.Audio.Device is Loam.Audio.RecordingAudioDevice recorder) recorder.Inner = audio;
        else _host.Engine.Audio.Device = audio;
        // The engine must know the real size before the started event, whose handlers may read it.
        SyncScreen();
        _host.RaiseStarted(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        var app = _host.Engine.Application;
        app.HasFocus = IsActive;
        // Tested first, so that no tick runs after a quit request.
        if (app.QuitRequested)
        {
            Exit();
            return;
        }
        // Flips only the wanted state; the comparison with IsFullScreen below makes the switch, so
        // a change set by the game itself takes the same path.
        if (_fullScreenAsked) app.FullScreen = !app.FullScreen;
        if (_screenshotAsked) _host.TakeScreenshot(_host.DefaultScreenshotPath());
        if (_muteAsked) _host.Engine.Audio.Settings.ToggleMute();
        if (_overlayAsked) _host.ShowStats = !_host.ShowStats;
        _fullScreenAsked = _screenshotAsked = _muteAsked = _overlayAsked = false;
        if (app.FullScreen != _graphics.IsFullScreen) ToggleFullScreen();
        GamePadInput.Report(_host.Engine.GamePads);
        SyncScreen();
        // A fixed frame time replaces the measured one: at 0.02, each tick gets 0.02 seconds
        // however long the frame took.
        var dt = _host.Options.FixedFrameSeconds ?? (float)gameTime.ElapsedGameTime.TotalSeconds;
        _host.Engine.Tick(dt);
        _rumble?.Update();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        var cache = _cache!;
        var context = _context!;
        var w = BackBufferWidth;
        var h = BackBufferHeight;
        cache.BeginFrame();
        var passes = _host.PassList;
        for (var i = 0; i < passes.Count; i++)
        {
            passes[i].DrawOffscreen(context);
            // A pass may leave its own render target bound; null brings back the back buffer
            // before the next pass or the scene.
            device.SetRenderTarget(null);
        }
        _drawer!.Draw(_host.Engine, w, h);
        for (var i = 0; i < passes.Count; i++) passes[i].Draw(context);

        var stats = _host.Stats;
        // Metrics is a struct copied here, before the overlay draws, so the overlay's own draw
        // calls are not in the figures.
        var metrics = device.Metrics;
        stats.FramesDrawn++;
        stats.CountDrawCalls(metrics.DrawCount);
        // The first frame's time is the start-up's; frames are timed from the end of one draw to the end of the next.
        if (_frameClock.IsRunning) stats.Times.Add(_frameClock.Elapsed.TotalMilliseconds);
        _frameClock.Restart();
        stats.Primitives = metrics.PrimitiveCount;
        stats.MeshDraws = _drawer.MeshDraws;
        stats.MergedRenderers = _drawer.Batcher.MergedRenderers;
        stats.MergedMeshes = _drawer.Batcher.ChunkCount;
        stats.MergedMeshesDrawn = _drawer.Batcher.ChunksDrawn;
        stats.MovingBatched = _drawer.Batcher.MovingBatched;
        stats.LodDraws = _drawer.LodDraws;
        stats.Flushes = _drawer.Flushes;
        stats.MeshUploads = cache.UploadsThisFrame;
        stats.TotalMeshUploads = cache.TotalUploads;

        if (_host.ShowStats)
        {
            // Made when first shown; if TryMake returns null, nothing is drawn and it is tried
            // again next frame.
            _overlay ??= StatsOverlay.TryMake(device, _host.Engine);
            _overlay?.Count(stats);
            _overlay?.Draw(h);
        }

        var o = _host.Options;
        if (o.ScreenshotPath is not null && !_host.TimedScreenshotTaken && _host.Engine.Time.RealtimeSinceStartup >= o.ScreenshotAtSeconds)
        {
            // Set before the capture, so that a further draw cannot take the timed picture again.
            // The overlay, if shown, is already in the picture.
            _host.TimedScreenshotTaken = true;
            Capture(o.ScreenshotPath);
            Exit();
        }
        while (_host.TakePendingScreenshot() is { } path) Capture(path);
        _host.RaiseFrameDrawn();
        // FramesDrawn already includes this frame: a limit of 3 exits during the third draw.
        if (o.MaxFrames is { } max && stats.FramesDrawn >= max) Exit();
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        _rumble?.Stop();
        _audio?.Dispose();
        _audio = null;
        // The drawer goes before the cache it was built on.
        _drawer?.Dispose();
        _overlay?.Dispose();
        _cache?.Dispose();
        base.UnloadContent();
    }

    /// <summary>
    /// Reads the back buffer, so it must run within Draw, after everything that belongs in the
    /// picture.
    /// </summary>
    private void Capture(string path)
    {
        var w = BackBufferWidth;
        var h = BackBufferHeight;
        if (_shot.Length != w * h) _shot = new Color[w * h];
        GraphicsDevice.GetBackBufferData(_shot);
        // Four bytes per pixel: 800 by 600 gives 480,000 colours and 1,920,000 bytes.
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < _shot.Length; i++)
        {
            var c = _shot[i];
            rgba[4 * i] = c.R;
            rgba[4 * i + 1] = c.G;
            rgba[4 * i + 2] = c.B;
            // The back buffer's alpha is whatever blending left there; the picture must be opaque.
            rgba[4 * i + 3] = 255;
        }
        PngWriter.Write(path, w, h, rgba);
        _host.LastScreenshotPath = Path.GetFullPath(path);
        Console.WriteLine($"screenshot: {_host.LastScreenshotPath}");
    }

    // Keys come from the window's key events rather than a poll of the held keys, so that a tap shorter than a frame
    // still counts; the window repeats a held key's down event, which is not a new press.
    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        // F11, F12 and F3 have no entry in KeyLookup, so they never reach the engine's keyboard. M
        // does both: it is checked against _held before being marked there, so its repeats do not
        // toggle mute again.
        if (e.Key == Keys.F11) _fullScreenAsked = true;
        else if (e.Key == Keys.F12) _screenshotAsked = true;
        else if (e.Key == Keys.F3) _overlayAsked = true;
        else if (e.Key == Keys.M && !_held[(int)Loam.Input.Key.M]) _muteAsked = true;
        if (!KeyLookup.TryGetValue(e.Key, out var ours) || _held[(int)ours]) return;
        _held[(int)ours] = true;
        _host.Engine.Keyboard.Press(ours);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        // Only a key marked as held is released, so each Release follows a Press.
        if (!KeyLookup.TryGetValue(e.Key, out var ours) || !_held[(int)ours]) return;
        _held[(int)ours] = false;
        _host.Engine.Keyboard.Release(ours);
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so a MonoGame key may be listed only once in the map.
    /// </summary>
    private static readonly Dictionary<Keys, Loam.Input.Key> KeyLookup = BuildKeyMap().ToDictionary(m => m.Item1, m => m.Item2);

    private static (Keys, Loam.Input.Key)[] BuildKeyMap()
    {
        var map = new List<(Keys, Loam.Input.Key)>();
        // Relies on letters being consecutive in both enums: i = 2 pairs C with C. The digits
        // below work the same way.
        for (var i = 0; i < 26; i++) map.Add((Keys.A + i, Loam.Input.Key.A + i));
        for (var i = 0; i < 10; i++) map.Add((Keys.D0 + i, Loam.Input.Key.D0 + i));
        map.Add((Keys.Space, Loam.Input.Key.Space));
        map.Add((Keys.Enter, Loam.Input.Key.Enter));
        map.Add((Keys.Escape, Loam.Input.Key.Escape));
        map.Add((Keys.Left, Loam.Input.Key.Left));
        map.Add((Keys.Right, Loam.Input.Key.Right));
        map.Add((Keys.Up, Loam.Input.Key.Up));
        map.Add((Keys.Down, Loam.Input.Key.Down));
        map.Add((Keys.Tab, Loam.Input.Key.Tab));
        map.Add((Keys.LeftShift, Loam.Input.Key.LeftShift));
        map.Add((Keys.RightShift, Loam.Input.Key.RightShift));
        map.Add((Keys.LeftControl, Loam.Input.Key.LeftControl));
        map.Add((Keys.RightControl, Loam.Input.Key.RightControl));
        map.Add((Keys.Delete, Loam.Input.Key.Delete));
        map.Add((Keys.Back, Loam.Input.Key.Backspace));
        return [.. map];
    }

    private void ToggleFullScreen()
    {
        _resizing = true;
        if (!_graphics.IsFullScreen)
        {
            // Saved before the size is overwritten, for the way back: a 1280 by 720 window on a
            // 1920 by 1080 desktop gets a 1920 by 1080 buffer, then 1280 by 720 again.
            _host.WindowedSize = (BackBufferWidth, BackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight) = _host.WindowedSize;
            _graphics.IsFullScreen = false;
        }
        _graphics.ApplyChanges();
        _resizing = false;
        // The size handler returns early while _resizing is set, so the new size is passed on
        // here.
        SyncScreen();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        // A minimised window can report an empty area, and a back buffer cannot have that size.
        if (b.Width <= 0 || b.Height <= 0) return;
        // Nothing to apply when the buffer was already asked for at this size.
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
        _resizing = false;
        SyncScreen();
    }

    private void SyncScreen()
    {
        // Takes the back buffer's size, the one drawing uses, rather than the window's bounds.
        var screen = _host.Engine.Screen;
        screen.Width = BackBufferWidth;
        screen.Height = BackBufferHeight;
    }
}
