using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Physics;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// The balls the tree collects: each is thrown onto the crown's surface at a free attach point (a ray from the point
/// toward the tree's axis finds the surface), its colour is kept for the result, and at the finish every ball is
/// mirrored to the back of the crown so that the spinning tree shows its decorations from every side.
/// </summary>
public class PLDO_ball : AbstractBehaviour
{
    /// <summary>Length of the placement ray in world units.</summary>
    public const float RayLength = 4f;

    /// <summary>Seconds a ball takes to jump onto the crown.</summary>
    public const float JumpDuration = 0.6f;

    /// <summary>Random draws for a free attach point before a taken one is used again.</summary>
    public const int PointDraws = 50;

    [Inject] public PL_Main pl_Main = null!;

    /// <summary>The parent of the attach points; its world position is the centre balls are thrown toward.</summary>
    public Transform pointsForBall = null!;

    /// <summary>The attach points: the direct children of <see cref="pointsForBall"/>.</summary>
    [NotSceneField] public Transform[] transform_pointS = [];

    /// <summary>The point is taken.</summary>
    [NotSceneField] public bool[] isDune_pointS = [];

    /// <summary>Never set, so every ball finds the tree's current shape.</summary>
    [NotSceneField] public bool isColliderMade;

    /// <summary>The attached balls in pickup order.</summary>
    [NotSceneField] public List<Transform> allBall = new();

    /// <summary>Mask of the physics layer "Tree".</summary>
    [NotSceneField] public int mask_Tree;

    /// <summary>The last placement ray's result.</summary>
    [NotSceneField] public RaycastHit hit;

    /// <summary>The palette index of every ball taken, in pickup order.</summary>
    [ReadOnly, NotSceneField] public List<int> nGamma_allTakeBall = new();

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        mask_Tree = LayerMask.GetMask("Tree");
        transform_pointS = new Transform[pointsForBall.ChildCount];
        for (var i = 0; i < transform_pointS.Length; i++) transform_pointS[i] = pointsForBall.GetChild(i);
        isDune_pointS = new bool[transform_pointS.Length];
    }

    /// <summary>Attaches a collected ball of palette colour <paramref name="nGamma"/> to the crown.</summary>
    public void Add_ball(Transform transformSphere, int nGamma)
    {
        var mesh = pl_Main.pl_MeshTree;
        if (!isColliderMade) mesh.Set_Collider();
        nGamma_allTakeBall.Add(nGamma);

        var index = Rand.uniqueInt(ref isDune_pointS, PointDraws);
        var point = transform_pointS[index].Position;
        var centre = pointsForBall.Position;
        var direction = new Vector3(centre.X - point.X, 0, centre.Z - point.Z);
        var crown = mesh.GOB_allTree.Transform;
        var target = PhysicsWorld.Of(this).Raycast(point, direction, out hit, RayLength, mask_Tree)
            ? crown.InverseTransformPoint(hit.Point)
            : Vector3.Zero;

        transformSphere.SetParent(crown, worldPositionStays: true);
        transformSphere.TweenLocalJump(target, 1f, 1, JumpDuration);
        transformSphere.TweenScale(new Vector3(0.05f), JumpDuration);
        allBall.Add(transformSphere);
    }

    /// <summary>Mirrors every ball through the crown's front-back plane (the copies are not counted as balls).</summary>
    public void Finish()
    {
        var crown = pl_Main.pl_MeshTree.GOB_allTree.Transform;
        var scene = SceneObject.Scene!;
        for (var i = 0; i < allBall.Count; i++)
        {
            var ball = allBall[i];
            var copy = scene.Instantiate(ball.SceneObject, crown).Transform;
            copy.Position = ball.Position;
            copy.Rotation = Quaternion.Identity;
            var p = copy.LocalPosition;
            copy.LocalPosition = new Vector3(p.X, p.Y, -p.Z);
        }
    }
}
