using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft.Tests.track;

/// <summary>
/// The track fixture scene (catalogue, effects, gates, drops, a toxic patch from the shipped templates), installed
/// and created but not yet at its first frame: <paramref name="set"/> may steer the catalogue's draws first.
/// </summary>
internal sealed class TrackFixture : IDisposable
{
    public TrackFixture(Action<LevelManager>? set = null, Action<Scene>? before = null, string scene = "scenes/track.yaml")
    {
        Game = new GameFixture(scene, before: before);
        set?.Invoke(Level);
        Game.Host.Run(2);
    }

    public GameFixture Game { get; }
    public LevelManager Level => Game.Get<LevelManager>();
    public GammaManager Gamma => Game.Get<GammaManager>();
    public EffectManager Effects => Game.Get<EffectManager>();

    public T Element<T>(string path) where T : class => Game.Get<T>(path);

    public IMemoryPool Pool(TypeEffect kind) => (kind == TypeEffect.Toxic ? Effects.Toxic_Factory : Effects.DropWater_Factory).Pool;

    /// <summary>Marks every good colour but <paramref name="keep"/> as given out, so the next good colour is it.</summary>
    public static void OnlyGoodColour(LevelManager level, int keep)
    {
        for (var i = 0; i < level.listGammaDune.Length; i++) level.listGammaDune[i] = i != keep;
    }

    /// <summary>The material colour of a stripe's renderer.</summary>
    public static Color StripeColor(SceneObject stripe) => stripe.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    public static void AssertColor(Color expected, Color actual)
    {
        var d = expected.ToVector4() - actual.ToVector4();
        Assert.True(d.Length() < 1e-3f, $"expected {expected}, got {actual}");
    }

    public void Dispose() => Game.Dispose();
}
