/*
 * Plays one level from opening to win on the real HUD, prompt and end-screen templates. The
 * constructor reads a small scene written below, installs the project services and makes the scene
 * active; the test then sets the saved values, taps to start, calls a win and reads texts and
 * panel opacity by object path. The steps build on each other, so their order cannot be changed.
 */
using System.Numerics;
using Bramble;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.UI;

namespace Graft.Tests.flow;

/// <summary>The shipped HUD, prompt and end-screen templates, instanced into a small level over the real assets.</summary>
public sealed class ShippedScreensTests : IDisposable
{
    /// <summary>
    /// The ref fields name other objects of this scene: StateGame is declared here, while
    /// StateBegin has to come from one of the instanced templates. Renaming either object breaks
    /// the link, and the paths used in the test depend on the object names too.
    /// </summary>
    private const string Level = """
        objects:
          - name: Services
            components:
              - type: DataMainManager
              - type: SceneManager
              - type: TouchManager
              - type: SceneStateManager
                fields: { InitialStates: [{ ref: "StateGame" }] }
              - type: GameManager
                fields: { StateBegin: { ref: "StateBegin" } }
              - type: GammaManager
          - instance: prefabs/tree_texture.yaml
          - name: StateGame
            components: [{ type: SceneState, fields: { updateParentState: true } }]
            children:
              - instance: prefabs/ui/hud.yaml
          - instance: prefabs/ui/start_screen.yaml
          - instance: prefabs/ui/move_prompt.yaml
          - instance: prefabs/ui/win_screen.yaml
          - instance: prefabs/ui/lost_screen.yaml
          - instance: prefabs/ui/smile_screen.yaml
          - instance: prefabs/ui/fireworks.yaml
        """;

    private readonly string _data = Directory.CreateTempSubdirectory("graft-screens-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    /// <summary>
    /// The data path is set before the services are installed, so the test works in its own folder.
    /// The scene is read with the engine's own assets and layers, because its templates are
    /// resolved through them.
    /// </summary>
    public ShippedScreensTests()
    {
        _host.Engine.PersistentDataPath = _data;
        ProjectContext.Install(_host.Engine);
        _scene = SceneReader.ReadScene(Level, "scenes/screens_test.yaml", _host.Engine.Assets, _host.Engine.Layers);
        _host.Engine.SetActiveScene(_scene);
    }

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// Finds a component by its object path from the scene root. A wrong path or a missing
    /// component makes the test fail instead of being reported as null.
    /// </summary>
    private T Get<T>(string path) where T : class => _scene.Find(path)!.GetComponent<T>()!;

    [Fact]
    public void ALevelOpensWithTheHudAndTheDragPromptAndEndsOnThePanels()
    {
        var data = _scene.FindFirst<DataMainManager>()!;
        data.SetDataMain(DataMainPeremen.nLevel, 7, false);
        data.SetDataMain(DataMainPeremen.countCoin, 40, false);
        // The level and coins are set before these first frames, so the HUD opens with 7 and 40.
        _host.Run(2);

        Assert.Equal("Level 7", Get<Text>("StateGame/HUD/Level").Value);
        Assert.Equal("40", Get<Text>("StateGame/HUD/Coins/Count").Value);
        var line = Get<UI_LineLevels>("StateGame/HUD/Line");
        // The line shows four levels with the current one second, so level 7 gives 6 to 9, and
        // index 1 is the circle that must carry the current colour.
        Assert.Equal(["6", "7", "8", "9"], line.levelText.Select(t => t.Value));
        Assert.Equal(line.colorNow, line.cirkl[1].Color);
        Assert.Same(line.targetSprite[1], line.ImageTarget.Sprite);
        Assert.Equal(1f, Get<CanvasGroup>("MovePrompt/StateMoveUI").Alpha);

        _host.Pointer.Tap(new Vector2(540, 900));
        _host.Run(3);
        var game = _scene.FindFirst<GameManager>()!;
        Assert.True(game.isStatusGame_Game);
        Assert.Equal(0f, Get<CanvasGroup>("MovePrompt/StateMoveUI").Alpha);

        game.Win();
        // No frame is run between the win and these checks, so the panels must be filled and
        // visible as soon as Win returns.
        Assert.Equal("Level 7", Get<Text>("WinScreen/BG/LevelText").Value);
        Assert.Equal(1f, Get<CanvasGroup>("WinScreen").Alpha);
        Assert.Equal(1f, Get<CanvasGroup>("SmileScreen").Alpha);
        Assert.Equal(0f, Get<CanvasGroup>("LostScreen").Alpha);
        Assert.Contains(Get<Text>("SmileScreen/Top/Word").Value, UI_stateSmile.TextWin);
        Assert.NotNull(Get<Text>("SmileScreen/Top/Emoji").SpriteSheet);
        Assert.All(_scene.Find("Fireworks")!.GetComponentsInChildren<Loam.Particles.ParticleSystem>(), ps => Assert.True(ps.IsPlaying));

        // The button is looked at only after this wait, since it need not be there when the win
        // screen opens.
        _host.RunSeconds(2.1f);
        Assert.True(_scene.Find("WinScreen/BG/Button")!.ActiveSelf);
    }
}
