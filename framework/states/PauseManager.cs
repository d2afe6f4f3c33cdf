using Loam.Injection;
using Loam.Input;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Bramble;

/// <summary>
/// Opens the pause screen on Escape, P or a controller's Start, and when the window loses the focus (unless the
/// run was started without auto-pause); the same keys, or a controller's B, close the topmost menu again. A menu
/// is its scene state pushed on the stack (its <c>updateParentState</c> off in the scene, so the states below get
/// their pause lists instead of their frame lists), one time-scale request of 0 (so what runs on scaled time
/// stands still), and the input mapper blocked (no tap or drag reaches the ride). The menus' own animations run
/// on unscaled time. It reads the keys in its own per-frame callback, outside the paused stack.
/// </summary>
public class PauseManager : AbstractService<IPauseManager>, IPauseManager, IUpdate
{
    [Inject] private ISceneStateManager sceneStateManager = null!;
    [Inject] private ITimeScaleManager timeScaleManager = null!;
    [Inject(Optional = true)] private ISceneManager? sceneManager = null;
    [Inject(Optional = true)] private ISettingsManager? settingsManager = null;

    /// <summary>The pause screen's state.</summary>
    public SceneState StatePause = null!;

    /// <summary>The settings screen's state, or none.</summary>
    public SceneState? StateSettings;

    /// <summary>The pause screen's panel, which pops in.</summary>
    public RectTransform? PausePanel;

    /// <summary>The settings screen's panel, which pops in.</summary>
    public RectTransform? SettingsPanel;

    /// <summary>The state of the question before progress is reset, or none.</summary>
    public SceneState? StateConfirm;

    /// <summary>The question's panel, which pops in.</summary>
    public RectTransform? ConfirmPanel;

    private readonly TimeScaleHandle pauseHandle = new();
    private readonly TimeScaleHandle settingsHandle = new();
    private readonly TimeScaleHandle confirmHandle = new();
    private bool hadFocus = true;

    /// <inheritdoc/>
    [NotSceneField] public bool IsPaused { get; private set; }

    /// <inheritdoc/>
    [NotSceneField] public bool IsSettingsOpen { get; private set; }

    /// <inheritdoc/>
    [NotSceneField] public bool IsConfirmOpen { get; private set; }

    /// <inheritdoc/>
    public void Update()
    {
        var app = Engine.Application;
        var focus = app.HasFocus;
        var lostFocus = hadFocus && !focus;
        hadFocus = focus;
        if (lostFocus && app.PauseOnFocusLoss && !IsPaused) Pause();

        var keys = Engine.Keyboard;
        var pads = Engine.GamePads;
        var toggle = keys.GetKeyDown(Key.Escape) || keys.GetKeyDown(Key.P) || pads.GetButtonDown(GamePadButtons.Start);
        var back = pads.GetButtonDown(GamePadButtons.B);
        if (IsConfirmOpen && (toggle || back)) CancelResetProgress();
        else if (IsSettingsOpen && (toggle || back)) CloseSettings();
        else if (IsPaused && (toggle || back)) Resume();
        else if (toggle) Pause();
    }

    /// <inheritdoc/>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        Open(StatePause, pauseHandle, PausePanel);
    }

    /// <inheritdoc/>
    public void Resume()
    {
        if (IsSettingsOpen) CloseSettings();
        if (!IsPaused) return;
        IsPaused = false;
        Close(StatePause, pauseHandle, PausePanel);
    }

    /// <inheritdoc/>
    public void OpenSettings()
    {
        if (IsSettingsOpen || StateSettings is null) return;
        IsSettingsOpen = true;
        Open(StateSettings, settingsHandle, SettingsPanel);
    }

    /// <inheritdoc/>
    public void AskResetProgress()
    {
        if (IsConfirmOpen || StateConfirm is null) return;
        IsConfirmOpen = true;
        Open(StateConfirm, confirmHandle, ConfirmPanel);
    }

    /// <inheritdoc/>
    public void ConfirmResetProgress()
    {
        if (!IsConfirmOpen) return;
        settingsManager?.ResetProgress();
    }

    /// <inheritdoc/>
    public void CancelResetProgress()
    {
        if (!IsConfirmOpen || StateConfirm is null) return;
        IsConfirmOpen = false;
        Close(StateConfirm, confirmHandle, ConfirmPanel);
    }

    /// <inheritdoc/>
    public void CloseSettings()
    {
        CancelResetProgress();
        if (!IsSettingsOpen || StateSettings is null) return;
        IsSettingsOpen = false;
        Close(StateSettings, settingsHandle, SettingsPanel);
    }

    /// <inheritdoc/>
    public void Restart()
    {
        // The menus stay up and the ride stays still behind the cover; the new scene starts at full speed.
        var scene = SceneObject.Scene;
        if (sceneManager is null || scene is null) return;
        if (scene.BuildIndex >= 0) sceneManager.LoadSceneAsync(scene.BuildIndex);
        else sceneManager.LoadSceneAsync(scene.SourcePath ?? scene.Name);
    }

    /// <inheritdoc/>
    public void Quit() => Engine.Application.Quit();

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        // A scene replaced while a menu is open must not leave the next one's input blocked or its clock stopped.
        base.OnDisable();
        // While the scene unloads its stack and clock go with it (the next scene's clock starts at full speed).
        var engine = SceneObject.Engine ?? Loam.Engine.Current;
        if (engine is not null && engine.ActiveScene == SceneObject.Scene && SceneObject.Scene is not null)
        {
            if (IsConfirmOpen && StateConfirm is not null) Close(StateConfirm, confirmHandle, null);
            if (IsSettingsOpen && StateSettings is not null) Close(StateSettings, settingsHandle, null);
            if (IsPaused) Close(StatePause, pauseHandle, null);
        }
        IsConfirmOpen = IsSettingsOpen = IsPaused = false;
        engine?.Input.Unblock(pauseHandle);
        engine?.Input.Unblock(settingsHandle);
        engine?.Input.Unblock(confirmHandle);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (StatePause is null) throw new InvalidOperationException($"PauseManager on '{SceneObject.Path}' needs its StatePause set in the scene.");
        Show(StatePause, false);
        if (StateSettings is not null) Show(StateSettings, false);
        if (StateConfirm is not null) Show(StateConfirm, false);
    }

    // The screens are shown by hand rather than by a canvas controller: they must lie above every other screen,
    // whatever their place in the stack.
    private static void Show(SceneState state, bool shown)
    {
        if (state.GetComponent<CanvasGroup>() is not { } group) return;
        Tween.Kill(group);
        group.BlocksRaycasts = shown;
        group.Interactable = shown;
        if (!shown) group.Alpha = 0f;
        else group.TweenFade(1f, 0.15f).SetUnscaled();
    }

    private void Open(SceneState state, TimeScaleHandle handle, RectTransform? panel)
    {
        sceneStateManager.Push(state);
        timeScaleManager.BeginTimeScale(handle, 0f);
        Engine.Input.Block(handle);
        Show(state, true);
        if (panel is null) return;
        Tween.Kill(panel.Transform);
        panel.Transform.LocalScale = new System.Numerics.Vector3(0.85f);
        panel.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
    }

    private void Close(SceneState state, TimeScaleHandle handle, RectTransform? panel)
    {
        if (panel is not null) Tween.Kill(panel.Transform);
        Show(state, false);
        sceneStateManager.Pop(state);
        if (handle.IsValid) timeScaleManager.EndTimeScale(handle);
        Engine.Input.Unblock(handle);
    }
}
