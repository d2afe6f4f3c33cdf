namespace Bramble;

/// <summary>Replaces the running scene while letting observers cover the switch (a loading screen).</summary>
public interface ISceneManager
{
    ObserverList<IOnBeginSceneLoad> OnBeginSceneLoad { get; }
    ObserverList<IOnCurrentSceneUnload> OnCurrentSceneUnload { get; }
    ObserverList<IOnSceneLoadProgress> OnSceneLoadProgress { get; }
    ObserverList<IOnEndSceneLoad> OnEndSceneLoad { get; }

    /// <summary>Load routines started and not yet over (ended, or ended by an error); a routine counts itself while it runs.</summary>
    int LoadsInProgress { get; }

    /// <summary>Starts loading the scene of that name; returns at once.</summary>
    void LoadSceneAsync(string sceneName);

    /// <summary>Starts loading the scene of that build index; returns at once.</summary>
    void LoadSceneAsync(int sceneNomer);

    /// <summary>Number of scenes in the build list.</summary>
    int GetCountScenes();
}
