using Loam.Injection;
using Loam.UI;

namespace Bramble;

/// <summary>A button that pushes <see cref="State"/> onto the stack when clicked.</summary>
public class PushStateButton : AbstractBehaviour
{
    [Inject] private ISceneStateManager manager = null!;

    /// <summary>The state to push.</summary>
    public SceneState State = null!;

    /// <inheritdoc/>
    protected override void Awake() =>
        (GetComponent<Button>() ?? throw new InvalidOperationException($"PushStateButton on '{SceneObject.Path}' needs a Button on the same object."))
            .OnClick.AddListener(() => manager.Push(State));
}
