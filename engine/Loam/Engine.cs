using Loam.Assets;
using Loam.Input;
using Loam.Scenes;

namespace Loam;

/// <summary>
/// Runs scenes. One frame (<see cref="Tick"/>): sample input → first-frame calls → fixed physics steps from an accumulator
/// (each: fixed-step calls, then systems' physics with trigger and collision callbacks) → first-frame calls →
/// per-frame calls → routines → systems after update (tweens) → late calls → systems after late →
/// visibility reports → end-of-frame destruction. Drawing is the host's business after the tick.
/// </summary>
public sealed class Engine
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<IEngineSystem> _systems = new();
    private double _accumulator;
    private bool _shutDown;
    private Devices.IRumble _rumble = Devices.NoRumble.Instance;
    private bool _rumbleEnabled = true;
    private string? _dataPath;
    private Devices.PreferencesStore? _preferences;
    private Devices.AnalyticsSink? _analytics;

    /// <summary>Makes an engine with an empty project scene.</summary>
    public Engine(IPointerSource? pointerSource = null, AssetDatabase? assets = null)
    {
        PointerSource = pointerSource ?? new ScriptedPointer();
        Input = new InputMapper(this);
        TouchSource = Input;
        Assets = assets ?? new AssetDatabase(AssetDatabase.FindAssetsRoot());
        StandardAssets.Register(Assets);
        Animation.AnimationAssets.Register(Assets);
        Loam.Audio.AudioAssets.Register(Assets);
        // Scene files name layers by the same table the physics masks use.
        for (var layer = 1; layer < LayerNames.Count; layer++)
            if (Physics.LayerMask.LayerToName(layer) is { Length: > 0 } name) Layers.Set(layer, name);
        ProjectScene = new Scene("Project");
        Scenes = AddSystem(new SceneLoader(this));
        _current = this;
        AddSystem(new Physics.PhysicsSystem(this));
        Audio = AddSystem(new Loam.Audio.AudioSystem(this));
        ProjectScene.Start(this);
    }

    /// <summary>The engine most recently made or ticked on this thread.</summary>
    public static Engine? Current => _current;

    public Time Time { get; } = new();
    public Screen Screen { get; } = new();
    /// <summary>The device pointer (the left mouse button or a script), as read; the UI's clicks follow it.</summary>
    public Pointer Pointer { get; } = new();

    /// <summary>
    /// The primary touch that gestures are read from: the device pointer, steering keys and controllers, as
    /// <see cref="Input"/> maps them each frame after the UI has had the pointer.
    /// </summary>
    public Pointer Touch { get; } = new();

    /// <summary>The input mapper that makes <see cref="Touch"/>.</summary>
    public InputMapper Input { get; }

    /// <summary>
    /// Where <see cref="Touch"/> is read from: <see cref="Input"/>, unless a ride is recorded (a recorder passing the
    /// mapped touch through) or played back (the recorded touch itself, so keys, sticks and the steering sensitivity
    /// of the machine that plays it change nothing).
    /// </summary>
    public IPointerSource TouchSource { get; set; }

    /// <summary>The keyboard.</summary>
    public Keyboard Keyboard { get; } = new();

    /// <summary>The game controllers.</summary>
    public GamePads GamePads { get; } = new();

    /// <summary>The window the run is shown in: focus, full screen, quitting.</summary>
    public Application Application { get; } = new();
    public FrameLoop Loop { get; } = new();
    public RoutineRunner Routines { get; } = new();
    public AssetDatabase Assets { get; }

    /// <summary>
    /// The persistent-data folder: the per-user application data folder unless the host set another
    /// (the app's --data-dir; tests always use a temporary one).
    /// </summary>
    public string PersistentDataPath
    {
        get => _dataPath ??= Devices.UserDataFolder.For("Graft");
        set
        {
            _dataPath = value;
            _preferences = null;
            _analytics = null;
            // The volumes live in the preferences of the new folder.
            Audio?.Settings.Reload();
        }
    }

    /// <summary>True once the data folder was set or first asked for, so that opening its files is expected.</summary>
    internal bool HasDataPath => _dataPath is not null;

    /// <summary>The preferences store of the persistent-data folder, opened on first use.</summary>
    public Devices.PreferencesStore Preferences
    {
        get
        {
            if (_preferences is null)
            {
                Directory.CreateDirectory(PersistentDataPath);
                _preferences = new Devices.PreferencesStore(Path.Combine(PersistentDataPath, "preferences.json"));
            }
            return _preferences;
        }
    }

    /// <summary>The analytics reports of the run, written into the persistent-data folder.</summary>
    public Devices.AnalyticsSink Analytics => _analytics ??= new Devices.AnalyticsSink(PersistentDataPath);

    /// <summary>Sound: the mixer, the music player, the volumes and the device the sound goes to (silent until a host sets one).</summary>
    public Loam.Audio.AudioSystem Audio { get; }

    /// <summary>The names of the object layers (scene files and physics masks may use them).</summary>
    public LayerNames Layers { get; } = new();

    /// <summary>Scene management: the build list and scene loads.</summary>
    public SceneLoader Scenes { get; }

    /// <summary>What there is to draw: cameras, lights, renderers, trails, particle systems, the atmosphere.</summary>
    public Rendering.RenderWorld Graphics { get; } = new();

    /// <summary>Controller rumble: nothing until the window host finds a controller.</summary>
    public Devices.IRumble Rumble
    {
        get => RumbleEnabled ? _rumble : Devices.NoRumble.Instance;
        set => _rumble = value ?? Devices.NoRumble.Instance;
    }

    /// <summary>The player's rumble switch: off, every rumble request does nothing (and one under way stops).</summary>
    public bool RumbleEnabled
    {
        get => _rumbleEnabled;
        set
        {
            if (_rumbleEnabled && !value) _rumble.Stop();
            _rumbleEnabled = value;
        }
    }

    /// <summary>Where pointer readings come from.</summary>
    public IPointerSource PointerSource { get; set; }

    /// <summary>The injection container's seam, if one is installed.</summary>
    public IInjectionHook? Injection { get; set; }

    /// <summary>Objects that live for the whole run (the data store, the scene loader, the loading screen).</summary>
    public Scene ProjectScene { get; }

    /// <summary>The level or boot scene currently running.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The systems driven by the frame loop, in order.</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Adds a system; systems are driven in the order they were added.</summary>
    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Replaces the active scene: the old one is unloaded (its objects destroyed), the new one started.</summary>
    public void SetActiveScene(Scene scene)
    {
        _current = this;
        var old = ActiveScene;
        ActiveScene = null;
        old?.Unload();
        ActiveScene = scene;
        scene.Start(this);
    }

    /// <summary>Moves a root object into the project scene so it survives scene changes.</summary>
    public void KeepForRun(SceneObject obj)
    {
        if (obj.Scene == ProjectScene) return;
        var root = obj.Transform.Root.SceneObject;
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(ProjectScene);
        ProjectScene.AddRoot(root);
    }

    /// <summary>Finds all components of a type in the project scene and the active scene.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = ProjectScene.FindAll<T>(includeInactive);
        if (ActiveScene is not null) list.AddRange(ActiveScene.FindAll<T>(includeInactive));
        return list;
    }

    /// <summary>
    /// Ends the run once: tells every enabled <see cref="IApplicationQuit"/> component of the project scene and the
    /// active scene, in that order. The hosts call it when their loop ends; a second call does nothing.
    /// An error of one component is logged and does not keep the others from their turn.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        _current = this;
        foreach (var c in FindAll<IApplicationQuit>())
        {
            if (c is Component { IsActiveAndEnabled: false }) continue;
            try
            {
                c.OnApplicationQuit();
            }
            catch (Exception e)
            {
                Log.Error($"{c}: failed while the run ended: {e.Message}");
            }
        }
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    public void Tick(float realDeltaSeconds)
    {
        _current = this;
        var t = Time;
        var real = Math.Clamp(realDeltaSeconds, 0f, t.MaximumDeltaTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = real;
        t.RealtimeSinceStartup += realDeltaSeconds;
        var scaled = real * t.TimeScale;

        Pointer.Sample(PointerSource);
        Keyboard.Sample();
        GamePads.Sample();
        // Systems walked by index: one made on first use (the tween runner) may join in the middle of a pass.
        for (var i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();
        // After the UI had the pointer and the keys (the event system begins the frame), so that what it took is no touch.
        Touch.Sample(TouchSource);

        // Components enabled since the last frame start before their first physics step as well.
        Loop.RunStarts();
        _accumulator += scaled;
        var steps = 0;
        t.InFixedStep = true;
        t.DeltaTime = t.FixedDeltaTime;
        while (_accumulator >= t.FixedDeltaTime - 1e-7 && t.FixedDeltaTime > 0)
        {
            _accumulator -= t.FixedDeltaTime;
            if (++steps > t.MaxFixedStepsPerFrame) { _accumulator = 0; break; }
            Loop.RunFixed();
            for (var i = 0; i < _systems.Count; i++) _systems[i].FixedStep(t.FixedDeltaTime);
        }
        t.InFixedStep = false;

        t.DeltaTime = scaled;
        t.TimeSinceStart += scaled;

        Loop.RunStarts();
        Loop.RunUpdates();
        Routines.Run(t);
        for (var i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate();
        Loop.RunLate();
        for (var i = 0; i < _systems.Count; i++) _systems[i].AfterLate();
        // Visibility follows the frame's final placement, as if the frame had been drawn.
        Graphics.UpdateVisibility(Screen.Width, Screen.Height);
        FlushDestroyed();
    }

    internal void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);

    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    private void FlushDestroyed()
    {
        // An OnDestroy may ask for more destruction; it still takes effect at the end of this frame.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            for (var i = 0; i < _destroyComponents.Count; i++) Scene.DestroyNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (var i = 0; i < _destroyObjects.Count; i++) Scene.DestroyNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
    }
}
