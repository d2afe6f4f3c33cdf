using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>
/// A saw gate: two openings side by side, one showing the good target tree and one the bad tree. The gate cuts a
/// fixed side of the tree, taken from the catalogue so that successive gates alternate; the opening the tree steers
/// into decides whether the new half is good or bad.
/// </summary>
public class Sub_gate : AbstractSub, IStart
{
    [Inject] public LevelManager levelManager = null!;

    /// <summary>The left opening; its local x is where the tree is steered when it takes it.</summary>
    public Transform gateLeft = null!;

    /// <summary>The right opening.</summary>
    public Transform gateRight = null!;

    /// <summary>Shows a tree model in the left opening.</summary>
    public MeshFilter meshFilterLeft = null!;

    /// <summary>Shows a tree model in the right opening.</summary>
    public MeshFilter meshFilterRight = null!;

    /// <summary>Shows a tree picture on the left opening.</summary>
    public Image imageLeft = null!;

    /// <summary>Shows a tree picture on the right opening.</summary>
    public Image imageRight = null!;

    /// <summary>The gate cuts the tree's right side (else the left).</summary>
    [ReadOnly, NotSceneField] public bool isRightSideCut;

    /// <summary>The right opening is the good one.</summary>
    [ReadOnly, NotSceneField] public bool isRightGateGood;

    /// <summary>Takes the models, pictures and cut side from the catalogue and puts the good tree on a random side.</summary>
    public void Start()
    {
        levelManager.Get_Gates(out var meshGateGood, out var meshGateBad, out var spriteGood, out var spriteBad, out var rightSideCut);
        isRightGateGood = Rand.Bool(50);
        if (isRightGateGood)
        {
            meshFilterRight.Mesh = meshGateGood;
            meshFilterLeft.Mesh = meshGateBad;
            imageRight.Sprite = spriteGood;
            imageLeft.Sprite = spriteBad;
        }
        else
        {
            meshFilterLeft.Mesh = meshGateGood;
            meshFilterRight.Mesh = meshGateBad;
            imageLeft.Sprite = spriteGood;
            imageRight.Sprite = spriteBad;
        }

        isRightSideCut = rightSideCut;
        // The gate models are right halves; a left cut shows them mirrored.
        var scale = isRightSideCut ? new System.Numerics.Vector3(1, 1, 1) : new System.Numerics.Vector3(-1, 1, 1);
        meshFilterLeft.Transform.LocalScale = scale;
        meshFilterRight.Transform.LocalScale = scale;
    }

    /// <summary>
    /// Whether the opening at the tree's lateral position is the good one, the side this gate cuts (the same for
    /// both openings), and the opening's local x. Only <paramref name="posLocalX"/> above 0 is the right opening.
    /// </summary>
    public (bool isGood, bool isRight, float posX) Get_infoGate(float posLocalX) =>
        posLocalX > 0
            ? (isRightGateGood, isRightSideCut, gateRight.LocalPosition.X)
            : (!isRightGateGood, isRightSideCut, gateLeft.LocalPosition.X);

    /// <inheritdoc/>
    public override SubManager.TipeSub PLcrashed() => SubManager.TipeSub.gate;
}
