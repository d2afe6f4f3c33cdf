using Loam.Physics;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// A break service whose point break knocks out a slab of blocks through the object across y and z (twenty blocks
/// each way) instead of a diamond; after an immediate point break the object's collider turns solid and the object
/// moves to layer 10.
/// </summary>
public class BreakObManager_ZY : BreakObManager
{
    private const int SlabBlocks = 20;

    private const int StandLayer = 10;

    /// <inheritdoc/>
    protected override int ClusterCount(int countPowerBox, int i) => SlabBlocks;

    /// <inheritdoc/>
    protected override int RowLast(int countPowerBox, int i, int j) => SlabBlocks - 1;

    /// <inheritdoc/>
    protected override void AfterStandRebuilt(SceneObject GOB)
    {
        if (GOB.GetComponent<Collider>() is { } collider) collider.IsTrigger = false;
        GOB.Layer = StandLayer;
    }
}
