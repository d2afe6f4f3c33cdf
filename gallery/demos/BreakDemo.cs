using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>
/// The breakable-objects demo: click a wall to break it where the pointer hits, at once or lazily (the pieces are
/// built over several frames out of sight and appear together once the demo, standing in for a busy caller, says
/// so). Pieces lie for a while and go back to the pool; RESET puts fresh walls on their spots.
/// </summary>
public class BreakDemo : Behaviour, IUpdate
{
    /// <summary>Breaks the walls.</summary>
    [Inject] public IBreakObManager breakObManager = null!;

    /// <summary>Makes fresh walls.</summary>
    [Inject] public Container diContainer = null!;

    /// <summary>The break service, read for its pieces.</summary>
    public BreakObManager manager = null!;

    /// <summary>The wall a reset puts on each spot, index for index with <see cref="spotS"/>.</summary>
    public SceneObject[] TemplateWallS = [];

    /// <summary>Where the walls stand.</summary>
    public SceneObject[] spotS = [];

    /// <summary>Break lazily instead of at once.</summary>
    public bool isLazy;

    /// <summary>Seconds a lazy break's caller stays busy before it lets the pieces appear.</summary>
    public float lazyWait = 0.4f;

    /// <summary>Seconds a piece lies before it goes back to the pool.</summary>
    public float lifePiece = 4f;

    /// <summary>Shows the counts.</summary>
    public Text status = null!;

    /// <summary>Switches between immediate and lazy breaks.</summary>
    public Button buttonMode = null!;

    /// <summary>The mode button's label.</summary>
    public Text labelMode = null!;

    /// <summary>Puts fresh walls out.</summary>
    public Button buttonReset = null!;

    /// <summary>Breaks made since the demo opened.</summary>
    [NotSceneField] public int countBreak;

    /// <summary>Pieces given back to the pool since the demo opened.</summary>
    [NotSceneField] public int countReturned;

    /// <summary>The walls standing, one per spot (null where none stands).</summary>
    [NotSceneField] public SceneObject?[] walls = [];

    private readonly Dictionary<AbstractBreakOb, float> outSince = [];
    private readonly List<(HandleLazyBreakOb handle, float at)> lazy = [];
    private readonly List<AbstractBreakOb> scratch = [];
    private string shown = "";

    /// <inheritdoc/>
    protected override void Awake()
    {
        walls = new SceneObject?[spotS.Length];
        buttonMode?.OnClick.AddListener(() => { isLazy = !isLazy; ShowMode(); });
        buttonReset?.OnClick.AddListener(ResetWalls);
        ShowMode();
    }

    private void ShowMode()
    {
        if (labelMode is not null) labelMode.Value = isLazy ? "LAZY" : "AT ONCE";
    }

    /// <summary>Puts a fresh wall on every spot, in place of whatever stands there.</summary>
    public void ResetWalls()
    {
        for (var i = 0; i < spotS.Length; i++)
        {
            if (walls[i] is { IsDestroyed: false } old) Scene.Destroy(old);
            var wall = diContainer.Instantiate(TemplateWallS[Math.Min(i, TemplateWallS.Length - 1)]);
            var spot = spotS[i].Transform;
            wall.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
            wall.Transform.LocalScale = spot.LocalScale;
            walls[i] = wall;
        }
    }

    /// <summary>Breaks the wall under the pixel <paramref name="pixel"/>, if there is one.</summary>
    public bool BreakAt(Vector2 pixel)
    {
        if (!GalleryPointer.Raycast(SceneObject, pixel, out var hit)) return false;
        var o = hit.Collider!.SceneObject;
        if (o.GetComponent<IBreakObTarget>() is null) return false;
        countBreak++;
        if (!isLazy)
        {
            breakObManager.BreakObject(o, hit.Point);
            return true;
        }
        if (breakObManager.BreakObject_LazyStart(o, hit.Point) is { } handle) lazy.Add((handle, Engine.Time.TimeF + lazyWait));
        return true;
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (walls.Length > 0 && Array.TrueForAll(walls, w => w is null)) ResetWalls();
        var pointer = Engine.Pointer;
        if (pointer.Down && !GalleryPointer.OverUi(Engine, pointer.Position)) BreakAt(pointer.Position);

        var now = Engine.Time.TimeF;
        for (var i = lazy.Count - 1; i >= 0; i--)
        {
            if (lazy[i].at > now) continue;
            breakObManager.BreakObject_LazyFinish(lazy[i].handle);
            lazy.RemoveAt(i);
        }
        ReturnOldPieces(now);
        for (var i = 0; i < walls.Length; i++)
            if (walls[i] is { IsDestroyed: true }) walls[i] = null;

        var text = $"breaks {countBreak}   pieces out {outSince.Count}   back {countReturned}";
        if (status is not null && text != shown) status.Value = shown = text;
    }

    private void ReturnOldPieces(float now)
    {
        scratch.Clear();
        foreach (var piece in manager.ListActivBreakOb)
        {
            if (piece.pool is null) continue;
            // A piece parked by a lazy break is out of sight: it counts from the moment it appears.
            if (piece.Transform.Position.Y < -100f) continue;
            if (!outSince.TryGetValue(piece, out var since)) outSince[piece] = since = now;
            if (now - since >= lifePiece) scratch.Add(piece);
        }
        foreach (var piece in scratch)
        {
            outSince.Remove(piece);
            piece.Dispose();
            countReturned++;
        }
    }
}
