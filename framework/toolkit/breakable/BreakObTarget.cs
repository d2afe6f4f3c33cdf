using Loam.Scenes;
namespace Bramble;

/// <summary>
/// Marks its object as breakable and holds its break settings. After the break service has rebuilt the object
/// around a hole once, it sets both back-wall types to <see cref="BreakObManager.TypeBackWall.not"/>, so later breaks
/// of the same object make single-sided pieces.
/// </summary>
public class BreakObTarget : AbstractBehaviour, IBreakObTarget
{
    /// <summary>Destroy the object after the break.</summary>
    public bool isNeedDelOb = true;

    /// <summary>Back walls of the pieces.</summary>
    public BreakObManager.TypeBackWall typeBackWallOskol = BreakObManager.TypeBackWall.fat;

    /// <summary>Back walls of the rebuilt object.</summary>
    public BreakObManager.TypeBackWall typeBackWallStand = BreakObManager.TypeBackWall.thin;

    /// <summary>Inward offset of fat back shells (mesh units).</summary>
    public float widthWall = 0.2f;

    /// <summary>Point break or whole-object break.</summary>
    public BreakObManager.TypeBreakOb typeBreakOb = BreakObManager.TypeBreakOb.part;

    /// <summary>Size of the knocked-out cluster (radius + 1, in blocks).</summary>
    [FieldRange(0, 1000)] public int countPowerBox = 5;

    /// <summary>Block edge in world units.</summary>
    public float lengthPowerBox = 1.5f;

    /// <inheritdoc/>
    public bool IS_NEED_DEL_OB => isNeedDelOb;

    /// <inheritdoc/>
    public BreakObManager.TypeBackWall TYPE_BACK_WALL_OSKOL => typeBackWallOskol;

    /// <inheritdoc/>
    public BreakObManager.TypeBackWall TYPE_BACK_WALL_STAND => typeBackWallStand;

    /// <inheritdoc/>
    public float WIDTH_WALL => widthWall;

    /// <inheritdoc/>
    public BreakObManager.TypeBreakOb TYPE_BREAK_OB => typeBreakOb;

    /// <inheritdoc/>
    public int COUNT_POWER_BOX => countPowerBox;

    /// <inheritdoc/>
    public float LENGTH_POWER_BOX => lengthPowerBox;
}
