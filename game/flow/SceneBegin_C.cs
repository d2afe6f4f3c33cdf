using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// The bootstrap of the first scene: it loads the scene of the saved level. Levels 1 to 5 have their own scenes;
/// later levels cycle through scenes 6 to 10.
/// </summary>
public class SceneBegin_C : AbstractBehaviour, IStart
{
    /// <summary>Levels up to this number have a scene of their own.</summary>
    public const int OwnSceneLevels = 5;

    [Inject] private IDataMainManager dataMainManager = null!;
    [Inject] private ISceneManager sceneManager = null!;

    /// <summary>Loads the saved level's scene.</summary>
    public void Start()
    {
        var n = (int)dataMainManager.GetDataMain(DataMainPeremen.nLevel)!;
        sceneManager.LoadSceneAsync(SceneOfLevel(n));
    }

    /// <summary>The build index of level <paramref name="n"/>'s scene: 1–5 for the first five levels, then 6, 7, 8, 9, 10 in turn.</summary>
    public static int SceneOfLevel(int n)
    {
        if (n <= OwnSceneLevels) return n;
        var r = n - OwnSceneLevels * (n / OwnSceneLevels);
        return r == 0 ? 10 : r + OwnSceneLevels;
    }
}
