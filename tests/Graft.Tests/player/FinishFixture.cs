using Bramble;
using Loam.Physics;
using Loam.Scenes;

namespace Graft.Tests.player;

/// <summary>Stands in for the haptics service and notes every effect asked for, in order.</summary>
public sealed class RecordingVibro : AbstractService<IVibroManager>, IVibroManager
{
    public readonly List<HapticKind> Played = new();
    public void Vibro(HapticKind hapticKind) => Played.Add(hapticKind);
}

/// <summary>The finish fixture (scenes/finish.yaml): the player on a track with one element of each kind, in play.</summary>
internal sealed class FinishFixture : IDisposable
{
    public FinishFixture()
    {
        Game = new GameFixture("scenes/finish.yaml");
        Game.Host.Run(2);
        Game.Touch();
    }

    public GameFixture Game { get; }
    public Scene Scene => Game.Scene;
    public PL_Main Player => Game.Get<PL_Main>();
    public PL_Collider Collider => Game.Get<PL_Collider>();
    public PL_MeshTree Tree => Player.pl_MeshTree;
    public LevelManager Level => Game.Get<LevelManager>();
    public TextureTreeManager Texture => Game.Get<TextureTreeManager>();
    public ResultManager Result => Game.Get<ResultManager>();
    public List<HapticKind> Haptics => Game.Get<RecordingVibro>().Played;

    /// <summary>The trigger of the object at <paramref name="path"/>.</summary>
    public Collider Trigger(string path) => Scene.Find(path)!.GetComponent<Collider>()!;

    public void Enter(string path) => Collider.OnTriggerEnter(Trigger(path));
    public void Exit(string path) => Collider.OnTriggerExit(Trigger(path));

    public void Dispose() => Game.Dispose();
}
