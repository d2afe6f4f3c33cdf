namespace Bramble;

/// <summary>The break settings of a breakable object.</summary>
public interface IBreakObTarget
{
    /// <summary>Destroy the object after the break.</summary>
    bool IS_NEED_DEL_OB { get; }

    /// <summary>Back walls of the pieces.</summary>
    BreakObManager.TypeBackWall TYPE_BACK_WALL_OSKOL { get; }

    /// <summary>Back walls of the rebuilt rest of the object.</summary>
    BreakObManager.TypeBackWall TYPE_BACK_WALL_STAND { get; }

    /// <summary>Inward offset of fat back shells, in mesh units.</summary>
    float WIDTH_WALL { get; }

    /// <summary>Point break or whole-object break.</summary>
    BreakObManager.TypeBreakOb TYPE_BREAK_OB { get; }

    /// <summary>Size of the knocked-out cluster: its radius in blocks, plus one.</summary>
    int COUNT_POWER_BOX { get; }

    /// <summary>Block edge in world units.</summary>
    float LENGTH_POWER_BOX { get; }
}
