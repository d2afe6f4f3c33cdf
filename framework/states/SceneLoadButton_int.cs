using Loam.Injection;
using Loam.UI;

namespace Bramble;

/// <summary>A button that loads the scene of build index <see cref="n_SceneName"/> when clicked.</summary>
public class SceneLoadButton_int : AbstractBehaviour
{
    public int n_SceneName;

    [Inject] private ISceneManager sceneManager = null!;

    /// <inheritdoc/>
    protected override void Awake() =>
        (GetComponent<Button>() ?? throw new InvalidOperationException($"SceneLoadButton_int on '{SceneObject.Path}' needs a Button on the same object."))
            .OnClick.AddListener(() => sceneManager.LoadSceneAsync(n_SceneName));
}
