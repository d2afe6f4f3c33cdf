using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Tests.flow;

/// <summary>A topper element of a test level: registers with the catalogue when it is created, as toppers do.</summary>
public sealed class TestTopper : Behaviour
{
    [Inject] public LevelManager levelManager = null!;

    [NotSceneField] public (int n, Mesh mesh, Material material) Registered;

    protected override void Awake() => Registered = levelManager.Get_top();
}

/// <summary>The catalogue scene (shipped tree and topper tables, the shipped target panel) started and run to its first frame.</summary>
internal sealed class CatalogueFixture : IDisposable
{
    public CatalogueFixture(Action<LevelManager>? set = null, int toppers = 0, int drops = 0, int inactiveDrops = 0)
    {
        Game = new GameFixture("scenes/catalogue.yaml", before: scene =>
        {
            set?.Invoke(scene.FindFirst<LevelManager>(includeInactive: true)!);
            for (var i = 0; i < toppers; i++) scene.CreateObject($"Topper {i}").AddComponent<TestTopper>();
            for (var i = 0; i < drops; i++) scene.CreateObject($"Drop {i}").AddComponent<Sub_waterDrop>();
            for (var i = 0; i < inactiveDrops; i++)
            {
                var drop = scene.CreateObject($"Hidden drop {i}");
                drop.AddComponent<Sub_waterDrop>();
                drop.SetActive(false);
            }
        });
        Game.Host.Run(2);
    }

    public GameFixture Game { get; }
    public LevelManager Level => Game.Get<LevelManager>();
    public GammaManager Gamma => Game.Get<GammaManager>();
    public TagretInfoManagar Panel => Game.Get<TagretInfoManagar>();
    public List<TestTopper> Toppers => Game.Scene.FindAll<TestTopper>();

    public Image Cel(int i) => Game.Get<Image>($"TargetPanel/Cel{i}");
    public Image Ball => Game.Get<Image>("TargetPanel/Ball");
    public Image Silhouette => Game.Get<Image>("TargetPanel/Back/Silhouette");
    public Transform Place => Game.Scene.Find("TargetPanel/Back/Silhouette/Place")!.Transform;

    /// <summary>The cells the panel shows, by index.</summary>
    public int[] ShownCells() => Enumerable.Range(0, 9).Where(i => Cel(i).SceneObject.ActiveInHierarchy).ToArray();

    public void Dispose() => Game.Dispose();
}
