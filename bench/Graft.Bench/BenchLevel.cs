using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;

namespace Graft.Bench;

/// <summary>
/// A headless game over a scratch assets folder: the shipped models, pictures, clips, templates, data, materials
/// and textures linked in beside one scene file the benchmark writes, with the progress store inside the folder.
/// </summary>
internal sealed class BenchLevel : IDisposable
{
    /// <summary>
    /// A riding level: the services, the catalogue with three shipped trees, the target panel, a track through
    /// <paramref name="track"/> (the path's points field, e.g. "[[0, 0, 0], [0, 0, 100]]"), the shipped player
    /// under the game state, the start state and the drag prompt.
    /// </summary>
    public static string RidingScene(string track) => """
        objects:
          - name: Data
            components: [{ type: DataMainManager }]
          - name: Services
            components:
              - type: TouchManager
              - type: SceneStateManager
                fields: { InitialStates: [{ ref: "StateGame" }] }
              - type: GameManager
                fields: { StateBegin: { ref: "StateBegin" } }
              - type: ResultManager
              - type: VibroManager
          - instance: prefabs/tree_texture.yaml
          - name: Level
            components:
              - type: GammaManager
              - type: LevelManager
                fields:
                  targetTreeS: [{ asset: "data/trees/sapling.yaml" }, { asset: "data/trees/round.yaml" }, { asset: "data/trees/pine.yaml" }]
                  countBonusWater: 10
                  table_Top: { asset: "data/toppers/all.yaml" }
          - instance: prefabs/ui/target_panel.yaml
          - name: Track
            components:
              - type: SplinePath
                fields: { Points: {TRACK} }
          - name: StateGame
            components: [{ type: SceneState, fields: { updateParentState: true } }]
            children:
              - instance: prefabs/player.yaml
          - name: StateBegin
            components: [{ type: SceneState, fields: { updateParentState: true } }]
          - name: MovePrompt
            components:
              - type: MoveUIManager
                fields: { StateMoveUI: { ref: "MovePrompt/StateMoveUI" } }
            children:
              - name: StateMoveUI
                components: [{ type: SceneState, fields: { updateParentState: true } }]
        """.Replace("{TRACK}", track);

    private readonly string _root;

    /// <summary>Writes <paramref name="sceneText"/> as scenes/<paramref name="name"/>.yaml and loads it.</summary>
    public BenchLevel(string name, string sceneText)
    {
        var shipped = AssetDatabase.FindAssetsRoot();
        _root = Directory.CreateTempSubdirectory($"graft-{name}-bench-").FullName;
        foreach (var folder in new[] { "models", "sprites", "clips", "prefabs", "data", "materials", "textures" })
            if (Directory.Exists(Path.Combine(shipped, folder)))
                Directory.CreateSymbolicLink(Path.Combine(_root, folder), Path.Combine(shipped, folder));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", name + ".yaml"), sceneText);

        Host = new HeadlessHost(1f / 60f, assets: new AssetDatabase(_root));
        Host.Engine.PersistentDataPath = Path.Combine(_root, "data-folder");
        ProjectContext.Install(Host.Engine);
        Host.Engine.Scenes.Load($"scenes/{name}.yaml");
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
