using System.Numerics;
using Bramble;
using Loam.Animation;
using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>
/// The cutting demo: drag across a block and it is cut along the drag line; both halves fall. The cutting plane
/// holds the camera and the drag line, so the cut is where the player drew it. The split service cuts along an
/// axis of the target's own space, so the block is first re-expressed in a frame whose x axis is the plane's
/// normal (its world shape does not change). The earthquake button lifts the ground under the blocks; the reset
/// button puts fresh blocks on their spots.
/// </summary>
public class CutDemo : Behaviour, IUpdate
{
    /// <summary>Cuts the blocks.</summary>
    [Inject] public ISplitManager splitManager = null!;

    /// <summary>Lifts the ground.</summary>
    [Inject] public ISplitManager_Earthquake3d earthquake = null!;

    /// <summary>Makes fresh blocks with their components injected.</summary>
    [Inject] public Container diContainer = null!;

    /// <summary>The block a reset puts on each spot.</summary>
    public SceneObject TemplateBlock = null!;

    /// <summary>Where the blocks stand.</summary>
    public SceneObject[] spotS = [];

    /// <summary>The ground the earthquake lifts.</summary>
    public SceneObject GOB_ground = null!;

    /// <summary>Shows how many cuts were made and how many halves are in the scene.</summary>
    public Text status = null!;

    /// <summary>Speed the halves part with.</summary>
    public float partSpeed = 1.2f;

    /// <summary>How fast the halves tip away from the cut, in radians per second.</summary>
    public float tipSpeed = 2.5f;

    /// <summary>Seconds a half lies before it is cleared away.</summary>
    public float lifeHalf = 8f;

    /// <summary>Cuts made since the demo opened.</summary>
    [NotSceneField] public int countCut;

    /// <summary>The blocks and halves in the scene, with the time each was made or last cut.</summary>
    [NotSceneField] public readonly Dictionary<SceneObject, float> halves = [];

    private readonly List<SceneObject> scratch = [];
    private Vector2? pressedAt;
    private string shown = "";

    /// <summary>Puts fresh blocks out.</summary>
    public Button buttonReset = null!;

    /// <summary>Starts an earthquake.</summary>
    public Button buttonQuake = null!;

    /// <inheritdoc/>
    protected override void Awake()
    {
        buttonReset?.OnClick.AddListener(ResetBlocks);
        buttonQuake?.OnClick.AddListener(Quake);
    }

    /// <summary>Puts a fresh block on every spot, clearing every block and half there is.</summary>
    public void ResetBlocks()
    {
        foreach (var o in halves.Keys) Scene.Destroy(o);
        halves.Clear();
        foreach (var spot in spotS)
        {
            var block = diContainer.Instantiate(TemplateBlock);
            block.Transform.SetPositionAndRotation(spot.Transform.Position, spot.Transform.Rotation);
            halves[block] = Engine.Time.TimeF;
        }
    }

    /// <summary>Lifts the ground in a bulge under a random block's spot.</summary>
    public void Quake()
    {
        var ground = GOB_ground;
        var at = spotS.Length > 0 ? spotS[Bramble.Rand.Int(spotS.Length)].Transform.Position : Vector3.Zero;
        earthquake.NewMesh_Anim(ref ground, at - ground.Transform.Position, 2.5f, 0.8f, 1.5f, Curve.EaseInOut(0, 0, 1, 1));
        foreach (var o in halves.Keys)
            if (o.GetComponent<Rigidbody>() is { IsKinematic: false } body) body.WakeUp();
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (halves.Count == 0 && spotS.Length > 0) ResetBlocks();
        var pointer = Engine.Pointer;
        if (pointer.Down && !GalleryPointer.OverUi(Engine, pointer.Position)) pressedAt = pointer.Position;
        if (pointer.Up && pressedAt is { } from)
        {
            pressedAt = null;
            if (Vector2.Distance(from, pointer.Position) >= 8f) CutAlong(from, pointer.Position);
        }
        ClearOld();
        var text = $"cuts {countCut}   pieces {halves.Count}";
        if (status is not null && text != shown) status.Value = shown = text;
    }

    /// <summary>Cuts every block the drag line from <paramref name="from"/> to <paramref name="to"/> (pixels) crosses.</summary>
    public void CutAlong(Vector2 from, Vector2 to)
    {
        if (GalleryPointer.RayAt(from) is not { } r0 || GalleryPointer.RayAt(to) is not { } r1) return;
        var normal = Vector3.Cross(r0.Direction, r1.Direction);
        if (normal.LengthSquared() < 1e-10f) return;
        normal = Vector3.Normalize(normal);
        var eye = r0.Origin;

        scratch.Clear();
        const int samples = 24;
        for (var i = 0; i <= samples; i++)
        {
            if (!GalleryPointer.Raycast(SceneObject, Vector2.Lerp(from, to, i / (float)samples), out var hit)) continue;
            var o = hit.Collider!.SceneObject;
            if (halves.ContainsKey(o) && o.GetComponent<ISplitTarget>() is not null && !scratch.Contains(o)) scratch.Add(o);
        }
        foreach (var o in scratch) Cut(o, eye, normal);
    }

    private void Cut(SceneObject block, Vector3 eye, Vector3 normal)
    {
        var target = block.GetComponent<ISplitTarget>()!;
        AlignTo(block, normal);
        var value = Vector3.Dot(normal, eye - block.Transform.Position);
        var piece = splitManager.Cat_2part(target, KordinataSplit.XXX, value);
        // A cut that misses the mesh leaves one side empty: keep the block whole rather than an empty object.
        if (piece.GetComponent<MeshFilter>()!.OwnMesh.VertexCount == 0 || target.Get_MeshFilter().OwnMesh.VertexCount == 0)
        {
            Scene.Destroy(piece);
            return;
        }
        countCut++;
        var now = Engine.Time.TimeF;
        halves[block] = now;
        halves[piece] = now;
        Release(block, -normal);
        Release(piece, normal);
    }

    /// <summary>Turns the block's frame so that its x axis is <paramref name="normal"/>, keeping its shape in the world.</summary>
    internal static void AlignTo(SceneObject block, Vector3 normal)
    {
        var t = block.Transform;
        var up = MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var y = Vector3.Normalize(up - normal * Vector3.Dot(up, normal));
        var z = Vector3.Cross(normal, y);
        var basis = new Matrix4x4(normal.X, normal.Y, normal.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        var rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        var toNew = Quaternion.Inverse(rotation);
        var mesh = block.GetComponent<MeshFilter>()!.OwnMesh;
        var vertices = mesh.Vertices;
        var position = t.Position;
        var moved = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) moved[i] = Vector3.Transform(t.TransformPoint(vertices[i]) - position, toNew);
        mesh.Vertices = moved;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        t.Rotation = rotation;
        t.LocalScale = Vector3.One;
    }

    private void Release(SceneObject half, Vector3 away)
    {
        if (half.GetComponent<Rigidbody>() is not { } body) return;
        body.IsKinematic = false;
        body.Velocity = away * partSpeed + Vector3.UnitY * 0.5f;
        // The cut plane holds the eye, so the new faces are seen edge-on until the halves tip away from each other.
        var tip = Vector3.Cross(away, Vector3.UnitY);
        if (tip.LengthSquared() > 1e-4f) body.AngularVelocity = Vector3.Normalize(tip) * tipSpeed;
        body.WakeUp();
    }

    private void ClearOld()
    {
        var now = Engine.Time.TimeF;
        scratch.Clear();
        foreach (var (o, t) in halves)
        {
            var fallen = o.Transform.Position.Y < -5f;
            var cut = o.GetComponent<Rigidbody>() is { IsKinematic: false };
            if (fallen || (cut && now - t > lifeHalf)) scratch.Add(o);
        }
        foreach (var o in scratch)
        {
            halves.Remove(o);
            Scene.Destroy(o);
        }
    }
}
