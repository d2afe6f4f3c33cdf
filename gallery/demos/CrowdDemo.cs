using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>
/// The crowds demo: the pointer is the player the passers-by watch. Where it goes, zones send crowds running to the
/// zone farthest from it and strollers appear; a click sets off an explosion there, which blows the passers it
/// reaches into debris, stops walking zones from spawning and pays a coin per passer.
/// </summary>
public class CrowdDemo : AbstractBehaviour, IUpdate
{
    /// <summary>Hands out and blows up the passers.</summary>
    [Inject] public IPasserManager passerManager = null!;

    /// <summary>Shows the explosions.</summary>
    [Inject] public IFireBoomManager fireBoomManager = null!;

    /// <summary>The coin balance.</summary>
    [Inject] public IDataMainManager dataMainManager = null!;

    /// <summary>The passer service, read for its pool.</summary>
    public PasserManager manager = null!;

    /// <summary>The player's view volume (tag "PlayerZonaView"), kept under the pointer.</summary>
    public SceneObject GOB_view = null!;

    /// <summary>Shows the counts.</summary>
    public Text status = null!;

    /// <summary>Explosions set off since the demo opened.</summary>
    [NotSceneField] public int countBoom;

    /// <summary>Passers blown up since the demo opened.</summary>
    [NotSceneField] public int countBlown;

    private string shown = "";

    /// <summary>Moves the player's view to the ground point under <paramref name="pixel"/>.</summary>
    public void MoveViewTo(Vector2 pixel)
    {
        if (GalleryPointer.OnGround(pixel) is { } p) GOB_view.Transform.Position = p;
    }

    /// <summary>Sets off an explosion at the ground point under <paramref name="pixel"/>.</summary>
    public void BoomAt(Vector2 pixel)
    {
        if (GalleryPointer.OnGround(pixel) is not { } p) return;
        var before = manager.passerFactory.Pool.NumActive;
        fireBoomManager.FireBoom(p + new Vector3(0, 0.3f, 0));
        passerManager.BigBoom(p);
        countBoom++;
        countBlown += before - manager.passerFactory.Pool.NumActive;
    }

    /// <inheritdoc/>
    public void Update()
    {
        var pointer = Engine.Pointer;
        if (!GalleryPointer.OverUi(Engine, pointer.Position))
        {
            MoveViewTo(pointer.Position);
            if (pointer.Down) BoomAt(pointer.Position);
        }
        var coins = dataMainManager.GetDataMain(DataMainPeremen.countCoin) is int n ? n : 0;
        var text = $"passers {manager.passerFactory.Pool.NumActive}   blown up {countBlown}   coins {coins}";
        if (status is not null && text != shown) status.Value = shown = text;
    }
}
