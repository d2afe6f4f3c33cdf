using System.Collections;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Loads a scene in place of the running one: waits on every begin observer in turn (the loading screen fades in),
/// tells the unload observers, runs the engine's load while reporting its progress every frame, then waits on every
/// end observer in turn (the cover fades out over the new scene). It lives on an object kept for the run, so the
/// routine outlives the scene it replaces.
/// </summary>
public class SceneManager : AbstractService<ISceneManager>, ISceneManager
{
    private readonly ObserverList<IOnBeginSceneLoad> onBeginSceneLoad = new();
    private readonly ObserverList<IOnCurrentSceneUnload> onCurrentSceneUnload = new();
    private readonly ObserverList<IOnSceneLoadProgress> onSceneLoadProgress = new();
    private readonly ObserverList<IOnEndSceneLoad> onEndSceneLoad = new();

    public ObserverList<IOnBeginSceneLoad> OnBeginSceneLoad => onBeginSceneLoad;
    public ObserverList<IOnCurrentSceneUnload> OnCurrentSceneUnload => onCurrentSceneUnload;
    public ObserverList<IOnSceneLoadProgress> OnSceneLoadProgress => onSceneLoadProgress;
    public ObserverList<IOnEndSceneLoad> OnEndSceneLoad => onEndSceneLoad;

    /// <inheritdoc/>
    public int LoadsInProgress { get; private set; }

    /// <inheritdoc/>
    public void LoadSceneAsync(string sceneName) => StartRoutine(LoadRoutine(() => Engine.Scenes.LoadAsync(sceneName)));

    /// <inheritdoc/>
    public void LoadSceneAsync(int sceneNomer) => StartRoutine(LoadRoutine(() => Engine.Scenes.LoadAsync(sceneNomer)));

    /// <inheritdoc/>
    public int GetCountScenes() => Engine.Scenes.SceneCount;

    private IEnumerator LoadRoutine(Func<SceneLoadOperation> startLoad)
    {
        LoadsInProgress++;
        // A load that dies on an error is over too: a count left up would make every later load look overlapped.
        try
        {
            foreach (var o in onBeginSceneLoad.Enumerate()) yield return o.Do();
            foreach (var o in onCurrentSceneUnload.Enumerate()) o.Do();
            var operation = startLoad();
            while (!operation.IsDone)
            {
                yield return null;
                if (operation.IsDone) break;
                foreach (var o in onSceneLoadProgress.Enumerate()) o.Do(operation.Progress);
            }
            foreach (var o in onEndSceneLoad.Enumerate()) yield return o.Do();
        }
        finally
        {
            LoadsInProgress--;
        }
    }
}
