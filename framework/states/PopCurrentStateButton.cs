using Loam.Injection;
using Loam.UI;

namespace Bramble;

/// <summary>A button that pops the state it belongs to (not necessarily the top) when clicked.</summary>
public class PopCurrentStateButton : AbstractBehaviour
{
    [Inject] private ISceneStateManager manager = null!;
    [Inject] private ISceneState state = null!;

    /// <inheritdoc/>
    protected override void Awake() =>
        (GetComponent<Button>() ?? throw new InvalidOperationException($"PopCurrentStateButton on '{SceneObject.Path}' needs a Button on the same object."))
            .OnClick.AddListener(() => manager.Pop(state));
}
