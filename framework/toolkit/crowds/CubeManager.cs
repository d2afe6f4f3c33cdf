using System.Numerics;
using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Keeps the cubes of the merge-and-shoot module: pooled cubes it makes and cubes placed in the scene with the tag
/// "Cube", which it adopts on its first frame. A shot cube that hits a cube in play of its own level (not level 0)
/// merges with it into one cube of the next level (wrapping to 0 after the last material), which hops on; one
/// that hits a figure of its own level destroys it and pays twice the level in coins once the coins have flown.
/// </summary>
public class CubeManager : AbstractService<ICubeManager>, ICubeManager, IStart
{
    private const float NearSquared = 100f;

    /// <summary>A cube resting at least this far from the world origin is reported.</summary>
    public float DIS_STOP_FAR = 6f;

    private readonly ObserverList<IOnCubeStopFar> onCubeStopFar = new();

    /// <inheritdoc/>
    public ObserverList<IOnCubeStopFar> OnCubeStopFar => onCubeStopFar;

    /// <summary>The cube pool.</summary>
    [Inject] public AbstractCube.Factory cubeFactory = null!;

    /// <summary>The figure registry.</summary>
    [Inject] public IFigurManager figurManager = null!;

    /// <summary>Shows the bursts of merges and destroyed figures.</summary>
    [Inject] public IFireBoomManager fireBoomManager = null!;

    /// <summary>Flies the coins a destroyed figure pays.</summary>
    [Inject] public IWinCoinManager winCoinManager = null!;

    /// <summary>Keeps the coin balance.</summary>
    [Inject] public IDataMainManager dataMainManager = null!;

    /// <summary>The level materials, set in the scene.</summary>
    public CubeConfig _cubeConfig = null!;

    /// <inheritdoc/>
    public CubeConfig cubeConfig => _cubeConfig;

    /// <summary>The cubes this manager keeps.</summary>
    [NotSceneField] public HashSet<AbstractCube> ListCube = [];

    /// <summary>The first frame: adopts the cubes placed in the scene.</summary>
    public void Start()
    {
        foreach (var o in SceneObject.Scene!.FindWithTag("Cube"))
        {
            if (o.GetComponent<AbstractCube>() is not { } cube) continue;
            cube.isCubeFromFabrika = false;
            ListCube.Add(cube);
        }
    }

    /// <inheritdoc/>
    public AbstractCube Creat(int levelCube)
    {
        var cube = cubeFactory.Create();
        cube.SetLevelCube(levelCube);
        ListCube.Add(cube);
        return cube;
    }

    /// <inheritdoc/>
    public void Del(AbstractCube cube)
    {
        if (ListCube.Remove(cube)) cube.Dispose();
    }

    private int NextLevel(int level) => level + 1 >= _cubeConfig.LevelMaterialS.Length ? 0 : level + 1;

    /// <inheritdoc/>
    public void CubeToGameElement(AbstractCube cube, SceneObject GameElement)
    {
        if (!ListCube.Contains(cube)) return;
        if (GameElement.CompareTag("Cube"))
        {
            var cube2 = GameElement.GetComponent<AbstractCube>();
            if (cube2 is null || !ListCube.Contains(cube2)) return;
            if (cube.levelCube != cube2.levelCube || cube.levelCube == 0 || !cube.isCubePlay || !cube2.isCubePlay) return;
            var p1 = cube.Transform.Position;
            var p2 = cube2.Transform.Position;
            var next = NextLevel(cube.levelCube);
            Del(cube);
            Del(cube2);
            var merged = Creat(next);
            var mid = p1 + (p2 - p1) * 0.5f;
            merged.Transform.Position = mid;
            merged.Transform.LookAt(p2);
            merged.Jump();
            fireBoomManager.FireBoom(mid);
        }
        else if (GameElement.CompareTag("Figur"))
        {
            var figur = GameElement.GetComponent<IFigur>();
            if (figur is null || figur.LevelFigur != cube.levelCube) return;
            var pos = figur.GetPos();
            fireBoomManager.FireBoom(pos);
            var coins = 2 * figur.LevelFigur;
            winCoinManager.ShowWinCoin(pos, coins, () => dataMainManager.PlusDataMain(DataMainPeremen.countCoin, coins, true));
            Del(cube);
            figurManager.FigurDie(figur);
        }
    }

    /// <inheritdoc/>
    public Vector3 FindByFriendCube(AbstractCube cube)
    {
        var from = cube.Transform.Position;
        var best = Vector3.Zero;
        var bestSquared = NearSquared;
        foreach (var other in ListCube)
        {
            if (other == cube || other.levelCube != cube.levelCube || !other.isCubePlay) continue;
            var p = other.Transform.Position;
            var d = Vector3.DistanceSquared(from, p);
            if (d >= bestSquared) continue;
            bestSquared = d;
            best = p;
        }
        return best;
    }

    /// <inheritdoc/>
    public void NextLevelCube(AbstractCube cube)
    {
        if (!ListCube.Contains(cube)) return;
        var next = NextLevel(cube.levelCube);
        var pos = cube.Transform.Position;
        var rot = cube.Transform.Rotation;
        cube.Dispose();
        var made = Creat(next);
        made.Transform.Position = pos;
        made.Transform.Rotation = rot;
        made.Jump();
    }

    /// <inheritdoc/>
    public void CubeStop(AbstractCube cube)
    {
        if (!ListCube.Contains(cube)) return;
        if (cube.Transform.Position.Length() < DIS_STOP_FAR) return;
        foreach (var o in onCubeStopFar.Enumerate()) o.Do();
    }
}
