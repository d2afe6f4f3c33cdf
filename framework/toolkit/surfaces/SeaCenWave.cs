using Loam.Injection;

namespace Bramble;

/// <summary>Keeps the sea's wave area under this object: every frame of its scene state it hands over its world x and z.</summary>
public class SeaCenWave : AbstractBehaviour, IOnUpdate
{
    /// <summary>The sea surface.</summary>
    [Inject] public ISeaManager seaManager = null!;

    /// <summary>The scene state whose frames move the centre.</summary>
    [Inject] public ISceneState sceneState = null!;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnUpdate>(sceneState.OnUpdate);
    }

    /// <summary>Moves the wave area to this object.</summary>
    public void Do(float timeDelta)
    {
        var p = Transform.Position;
        seaManager.NewCenter(p.X, p.Z);
    }
}
