using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// The bootstrap of the first scene: it loads the scene of the saved level. Levels 1 to 5 have their own scenes;
/// later levels cycle through scenes 6 to 10. While the build list holds fewer level scenes than that, a level
/// whose scene is missing plays the listed level scenes in turn instead of failing to load.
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
        var n = Progress.Level(dataMainManager);
        sceneManager.LoadSceneAsync(SceneOfLevel(n, sceneManager.GetCountScenes()));
    }

    /// <summary>The build index of level <paramref name="n"/>'s scene: 1–5 for the first five levels, then 6, 7, 8, 9, 10 in turn.</summary>
    public static int SceneOfLevel(int n)
    {
        // A level below 1 (an edited save) plays level 1: scene 0 is the boot scene, which would load itself forever.
        if (n < 1) return 1;
        if (n <= OwnSceneLevels) return n;
        var r = n - OwnSceneLevels * (n / OwnSceneLevels);
        return r == 0 ? 10 : r + OwnSceneLevels;
    }

    /// <summary>
    /// The build index of level <paramref name="n"/>'s scene in a build list of <paramref name="sceneCount"/> scenes
    /// (the boot scene and the level scenes): <see cref="SceneOfLevel(int)"/> when that scene is listed, otherwise
    /// the listed level scenes 1 to <paramref name="sceneCount"/> - 1 taken in turn.
    /// </summary>
    public static int SceneOfLevel(int n, int sceneCount)
    {
        var scene = SceneOfLevel(n);
        if (scene < sceneCount || sceneCount < 2) return scene;
        return 1 + (scene - 1) % (sceneCount - 1);
    }
}
