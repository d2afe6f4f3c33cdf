/*
 * Runs the canvas, button and haptic components against real engine objects instead of calling
 * them alone. Load writes the YAML scene into a temporary asset folder, builds a headless host on
 * that folder, installs the project context and loads the scene; the canvas test then drives it by
 * clicking buttons and stepping frames. The haptic test needs no assets and builds its scene in
 * code, with a recording rumble device set on the engine before the first step.
 */
using Loam.Assets;
using Loam.Devices;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Bramble.Tests.states;

public sealed class StateCanvasTests : IDisposable
{
    private readonly AssetFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Play is pushed as the only initial state, and Pause enters through Play's button. Canvas
    /// order 7 is a marker: it differs from any order the manager would give these two states, so
    /// an unwanted write to it would show.
    /// </summary>
    private const string Scene = """
        objects:
          - name: States
            components:
              - type: SceneStateManager
                fields:
                  InitialStates: [{ ref: "Play" }]
          - name: Play
            components:
              - type: SceneState
                fields: { updateParentState: true }
            children:
              - name: Canvas
                components:
                  - type: Canvas
                    fields: { SortingOrder: 7 }
                  - type: CanvasGroup
                  - type: CanvasController
                    fields: { Canvas: { ref: "Play/Canvas" }, CanvasGroup: { ref: "Play/Canvas" } }
                children:
                  - name: PauseButton
                    components:
                      - type: RectTransform
                      - type: Button
                      - type: PushStateButton
                        fields: { State: { ref: "Pause" } }
          - name: Pause
            components:
              - type: SceneState
            children:
              - name: Canvas
                components:
                  - type: Canvas
                  - type: CanvasGroup
                  - type: CanvasController
                    fields: { Canvas: { ref: "Pause/Canvas" }, CanvasGroup: { ref: "Pause/Canvas" } }
                children:
                  - name: Close
                    components:
                      - type: RectTransform
                      - type: Button
                      - type: PopCurrentStateButton
        """;

    private (HeadlessHost host, Scene scene) Load()
    {
        _folder.Write("scenes/states.yaml", Scene);
        var host = new HeadlessHost(assets: _folder.Database());
        ProjectContext.Install(host.Engine);
        var scene = host.Engine.Scenes.Load("scenes/states.yaml");
        return (host, scene);
    }

    [Fact]
    public void CanvasesShowHideAndLayerWithTheirStates()
    {
        var (host, scene) = Load();
        var playGroup = scene.Find("Play/Canvas")!.GetComponent<CanvasGroup>()!;
        var pauseGroup = scene.Find("Pause/Canvas")!.GetComponent<CanvasGroup>()!;
        var pauseCanvas = scene.Find("Pause/Canvas")!.GetComponent<Canvas>()!;
        var playCanvas = scene.Find("Play/Canvas")!.GetComponent<Canvas>()!;
        // Loading alone already hides the canvases. The initial push happens in the first step, so
        // before it Play must be transparent and let raycasts through.
        Assert.Equal(0, playGroup.Alpha);
        Assert.False(playGroup.BlocksRaycasts);

        host.Step();
        Assert.Equal(1, playGroup.Alpha);
        Assert.True(playGroup.BlocksRaycasts && playGroup.Interactable);
        Assert.Equal(7, playCanvas.SortingOrder); // the bottom state reports no change

        scene.Find("Play/Canvas/PauseButton")!.GetComponent<Button>()!.Click();
        // The click pushes Pause within the call, so its group is opaque before any frame runs.
        // The canvas order follows only after a step, because the manager numbers its states
        // during its walk.
        Assert.Equal(1, pauseGroup.Alpha);
        host.Step();
        Assert.Equal(1, pauseCanvas.SortingOrder);

        scene.Find("Pause/Canvas/Close")!.GetComponent<Button>()!.Click();
        // Popping hides Pause in the same call. Play was never popped, only covered, so its group
        // is still opaque without another step.
        Assert.Equal(0, pauseGroup.Alpha);
        Assert.False(pauseGroup.BlocksRaycasts);
        Assert.Equal(1, playGroup.Alpha);
    }

    /// <summary>
    /// Reports itself as available and keeps each request in order, so a test can compare both the
    /// number of effects and the exact strength and duration of the last one.
    /// </summary>
    private sealed class RecordingRumble : IRumble
    {
        public readonly List<(float strength, float seconds)> Played = new();
        public bool IsAvailable => true;
        public void Play(float strength, float seconds) => Played.Add((strength, seconds));
        public void Stop() { }
    }

    [Fact]
    public void HapticsPlayEveryRequestAndATickAfterHalfASecond()
    {
        var host = new HeadlessHost(0.1f);
        var rumble = new RecordingRumble();
        host.Engine.Rumble = rumble;
        ProjectContext.Install(host.Engine);
        var scene = new Loam.Scenes.Scene("v");
        var vibro = scene.CreateObject("vibro").AddComponent<VibroManager>();
        host.Engine.SetActiveScene(scene);
        host.Step();
        vibro.Vibro(HapticKind.HeavyImpact);
        vibro.Vibro(HapticKind.HeavyImpact);
        vibro.Vibro(HapticKind.None);
        // Two equal requests in the same frame both play, with no merging or throttling, while
        // None adds nothing.
        Assert.Equal(2, rumble.Played.Count);
        // Five frames of 0.1 s make the half second after which one Selection effect follows by
        // itself. The ten further frames show that it comes once and does not repeat.
        host.Run(5);
        Assert.Equal(3, rumble.Played.Count);
        Assert.Equal(VibroManager.Effect(HapticKind.Selection), rumble.Played[^1]);
        host.Run(10);
        Assert.Equal(3, rumble.Played.Count);

        // Impacts grow in strength with their kind.
        Assert.True(VibroManager.Effect(HapticKind.LightImpact).strength < VibroManager.Effect(HapticKind.MediumImpact).strength);
        Assert.True(VibroManager.Effect(HapticKind.MediumImpact).strength < VibroManager.Effect(HapticKind.HeavyImpact).strength);
    }
}
