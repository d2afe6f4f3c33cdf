using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>
/// The sand and sea demo: drag the object across the surface. It carries the surface's wave-centre component, so the
/// dunes or waves follow it in whole cells; it rides at the surface's height under it and leans with the surface's
/// normal there. Works with the sand or the sea, whichever the scene holds.
/// </summary>
public class SurfaceDemo : AbstractBehaviour, IUpdate
{
    /// <summary>The sand, in a sand scene.</summary>
    [Inject(Optional = true)] public ISandManager? sandManager;

    /// <summary>The sea, in a sea scene.</summary>
    [Inject(Optional = true)] public ISeaManager? seaManager;

    /// <summary>The dragged object.</summary>
    public SceneObject GOB_object = null!;

    /// <summary>How high above the surface the object's origin rides.</summary>
    public float rideHeight = 0.05f;

    /// <summary>How quickly the object follows the pointer (share of the way per second, 0 to 1 scaled by time).</summary>
    public float follow = 8f;

    /// <summary>Shows where the wave area is and what the surface does under the object.</summary>
    public Text status = null!;

    /// <summary>Where the object is heading.</summary>
    [NotSceneField] public Vector3 goal;

    /// <summary>The surface normal under the object, as last read.</summary>
    [NotSceneField] public Vector3 normal = Vector3.UnitY;

    /// <summary>The surface height under the object, as last read.</summary>
    [NotSceneField] public float height;

    private bool dragging;
    private string shown = "";

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        goal = GOB_object.Transform.Position;
    }

    /// <summary>Sends the object toward the ground point under <paramref name="pixel"/>.</summary>
    public void DragTo(Vector2 pixel)
    {
        if (GalleryPointer.OnGround(pixel) is { } p) goal = new Vector3(p.X, 0f, p.Z);
    }

    /// <inheritdoc/>
    public void Update()
    {
        var pointer = Engine.Pointer;
        if (pointer.Down && !GalleryPointer.OverUi(Engine, pointer.Position)) dragging = true;
        if (dragging && pointer.Held) DragTo(pointer.Position);
        if (!pointer.Held) dragging = false;

        var t = GOB_object.Transform;
        var at = t.Position;
        var k = Math.Clamp(follow * Engine.Time.DeltaTime, 0f, 1f);
        var flat = Vector3.Lerp(new Vector3(at.X, 0f, at.Z), goal, k);
        height = Surface(flat, out normal);
        t.Position = new Vector3(flat.X, height + rideHeight, flat.Z);
        t.Rotation = Lean(normal);

        var text = $"wave centre {Centre()}   height {height:0.00}   lean {MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * 180f / MathF.PI:0}°";
        if (status is not null && text != shown) status.Value = shown = text;
    }

    private float Surface(Vector3 p, out Vector3 n)
    {
        if (sandManager is not null)
        {
            n = sandManager.Get_Normal(p);
            return sandManager.Get_PosWave(p).Y;
        }
        if (seaManager is not null)
        {
            n = seaManager.Get_Normal(p);
            return seaManager.Get_PosWave(p).Y;
        }
        n = Vector3.UnitY;
        return 0f;
    }

    private string Centre() => sandManager is SandManager s ? $"{s.CenterWAVE_X}, {s.CenterWAVE_Z}" : seaManager is SeaManager m ? $"{m.CenterWAVE_X}, {m.CenterWAVE_Z}" : "-";

    /// <summary>The turn that stands the object's up axis along <paramref name="up"/>.</summary>
    private static Quaternion Lean(Vector3 up)
    {
        var axis = Vector3.Cross(Vector3.UnitY, up);
        var s = axis.Length();
        if (s < 1e-6f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, Vector3.Dot(Vector3.UnitY, up)));
    }
}
