using Loam.Input;
using Loam.Scenes;

namespace Bramble;

/// <summary>Development aid: cuts its own object in two across y, at 0 on key N and at 0.2 on key M.</summary>
public class TEST111 : AbstractBehaviour, IUpdate
{
    /// <summary>The service that cuts.</summary>
    [Loam.Injection.Inject] public ISplitManager splitManager = null!;

    /// <inheritdoc/>
    public void Update()
    {
        var keyboard = Engine.Keyboard;
        if (keyboard.GetKeyDown(Key.N)) Cut(0f);
        if (keyboard.GetKeyDown(Key.M)) Cut(0.2f);
    }

    private void Cut(float valueSplit)
    {
        if (GetComponent<ISplitTarget>() is { } target) splitManager.Cat_2part(target, KordinataSplit.YYY, valueSplit);
    }
}
