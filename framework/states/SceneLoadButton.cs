using Loam.Injection;
using Loam.UI;

namespace Bramble;

/// <summary>A button that loads the scene named <see cref="SceneName"/> when clicked.</summary>
public class SceneLoadButton : AbstractBehaviour
{
    public string SceneName = "";

    [Inject] private ISceneManager sceneManager = null!;

    /// <inheritdoc/>
    protected override void Awake() =>
        (GetComponent<Button>() ?? throw new InvalidOperationException($"SceneLoadButton on '{SceneObject.Path}' needs a Button on the same object."))
            .OnClick.AddListener(() => sceneManager.LoadSceneAsync(SceneName));
}
