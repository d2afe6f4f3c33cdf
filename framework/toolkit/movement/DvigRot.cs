using System.Numerics;
using Loam.Injection;

namespace Bramble;

/// <summary>A constant spin for test scenes: turns the object about its own axes while its scene state runs.</summary>
public class DvigRot : AbstractBehaviour, IOnUpdate
{
    /// <summary>The scene state whose frames turn the object.</summary>
    [Inject] public ISceneState sceneState = null!;

    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 plusRot;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnUpdate>(sceneState.OnUpdate);
    }

    /// <summary>Turns by one frame's share of <see cref="plusRot"/>.</summary>
    public void Do(float timeDelta) => Transform.Rotate(plusRot * timeDelta);
}
