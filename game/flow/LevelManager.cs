using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// The level's content and the target the player is asked to grow. The scene sets the tree and topper tables;
/// the track elements and the tree ask for their models, colours and toppers while the scene starts, and the
/// choices handed out are kept distinct where the design wants them so (good colours, grid rows and columns,
/// topper models and materials). Every part of the target is told to the panel as soon as it is known, and the
/// result evaluation reads the finished record at the finish.
/// </summary>
public class LevelManager : AbstractService<LevelManager>, IStart
{
    [Inject] public GammaManager gammaManager = null!;
    [Inject] public TagretInfoManagar tagretInfoManagar = null!;

    /// <summary>The level's tree models; entry 0 is never a random good or bad choice.</summary>
    public Table_TargetTree[] targetTreeS = [];

    /// <summary>Entry whose tree is the sapling the player starts with.</summary>
    public int index_begin = 0;

    /// <summary>Entry of the good target tree; -1 draws one.</summary>
    public int index_good = 1;

    /// <summary>Entry of the bad tree offered on saw gates; -1 draws one.</summary>
    public int index_bad = 2;

    /// <summary>Water drops that count as full growth; -1 counts the track's drops on the first frame.</summary>
    public int countBonusWater = -1;

    /// <summary>A saw gate asked for its models, so the tree's shape counts in the result.</summary>
    [ReadOnly, NotSceneField] public bool isNeedMesh;

    /// <summary>Which side the next saw gate cuts; flips on every request.</summary>
    [NotSceneField] public bool isRightSideCut;

    /// <summary>Palette entries already given out as good colours.</summary>
    [NotSceneField] public bool[] listGammaDune = [];

    /// <summary>Grid rows already given out.</summary>
    [NotSceneField] public bool[] colorIndexHorizontal = [];

    /// <summary>Grid columns already given out.</summary>
    [NotSceneField] public bool[] colorIndexVertical = [];

    /// <summary>The target grid as palette indices, -1 where no colour gate sets the cell.</summary>
    [ReadOnly, NotSceneField] public int[] targetColor = [];

    /// <summary>Per cell, the track position (world z) of the gate that set it.</summary>
    [NotSceneField] public float[] targetColor_posZ = [];

    /// <summary>The target ball colour has been chosen.</summary>
    [NotSceneField] public bool isBallEnable;

    /// <summary>The target ball colour.</summary>
    [ReadOnly, NotSceneField] public int nGammaBall = -1;

    /// <summary>The level's toppers.</summary>
    public Table_top table_Top = null!;

    /// <summary>Per registered topper element, in registration order, the index of its model.</summary>
    [NotSceneField] public List<int> listAllTop = new();

    /// <summary>Parallel to <see cref="listAllTop"/>: the index of each topper's material.</summary>
    [NotSceneField] public List<int> listAllTopColor = new();

    /// <summary>The registration number of the target topper; -1 while there is none.</summary>
    [ReadOnly, NotSceneField] public int Target_nListAllTop = -1;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        isRightSideCut = Rand.Bool(50);
        listGammaDune = new bool[gammaManager.gammaS.Length];
        colorIndexHorizontal = new bool[3];
        colorIndexVertical = new bool[3];
        targetColor = [-1, -1, -1, -1, -1, -1, -1, -1, -1];
        targetColor_posZ = new float[9];

        var n = targetTreeS.Length;
        CheckTargetTrees(n);
        if (index_good == -1 && index_bad == -1)
        {
            index_good = Rand.Int_without(n, 0);
            index_bad = Rand.Int_without(n, [0, index_good]);
        }
        else if (index_good == -1)
        {
            index_good = Rand.Int_without(n, [0, index_bad]);
        }
        else if (index_bad == -1)
        {
            index_bad = Rand.Int_without(n, [0, index_good]);
        }
    }

    // A random choice with no candidate left would draw for ever, in the frame that loads the scene.
    private void CheckTargetTrees(int n)
    {
        string? fault = null;
        foreach (var (name, index) in new[] { (nameof(index_begin), index_begin), (nameof(index_good), index_good), (nameof(index_bad), index_bad) })
            if (index < -1 || index >= n || (index == -1 && name == nameof(index_begin)))
                fault ??= $"{name} is {index}, but {nameof(targetTreeS)} has {n} entries";
        if (fault is null && index_good == -1 && index_bad == -1 && n < 3)
            fault = $"a good and a bad tree are drawn from the entries after entry 0, but {nameof(targetTreeS)} has {n} entries (3 at least)";
        else if (fault is null && (index_good == -1 || index_bad == -1))
        {
            var other = index_good == -1 ? index_bad : index_good;
            var left = n - 1 - (other > 0 ? 1 : 0);
            if (left < 1) fault = $"{(index_good == -1 ? nameof(index_good) : nameof(index_bad))} is drawn from the entries after entry 0 other than entry {other}, but {nameof(targetTreeS)} has {n} entries and leaves none";
        }
        if (fault is null) return;
        var file = SceneObject.Scene?.SourcePath ?? SceneObject.Scene?.Name ?? "a scene built in code";
        throw new InvalidOperationException($"{file}: {nameof(LevelManager)} on '{SceneObject.Path}': {fault}.");
    }

    /// <summary>Every element has registered by now: shows the target tree and topper, and settles the water count.</summary>
    public void Start()
    {
        var good = targetTreeS[index_good];
        tagretInfoManagar.Set_target(good.template_forUI, good.spriteTree);

        if (listAllTop.Count == 0)
        {
            tagretInfoManagar.Set_not();
        }
        else
        {
            Target_nListAllTop = Rand.Int(listAllTop.Count);
            var t = Target_nListAllTop;
            tagretInfoManagar.Set_top(table_Top.sprite[listAllTop[t]], table_Top.table_topColor.colors[listAllTopColor[t]]);
        }

        if (countBonusWater == -1)
            countBonusWater = (int)MathF.Ceiling(0.95f * SceneObject.Scene!.FindAll<Sub_waterDrop>().Count);
        // Growth and the score divide by this budget: a level without drops still needs one so that the tree
        // stays a sapling instead of taking an invalid shape.
        if (countBonusWater < 1)
        {
            DebugOnly.Warn($"{SceneObject.Path}: the level has no water drops; the growth budget is set to 1.");
            countBonusWater = 1;
        }
    }

    /// <summary>A fresh copy of the starting sapling, for the caller to deform.</summary>
    public Mesh Get_MeshBegin() => CloneMesh(targetTreeS[index_begin].meshTree, "meshBegin");

    /// <summary>A fresh copy of the good or the bad tree, for the half a saw gate puts on the tree.</summary>
    public Mesh Get_MeshTarget(bool isGood) =>
        isGood ? CloneMesh(targetTreeS[index_good].meshTree, "meshGood") : CloneMesh(targetTreeS[index_bad].meshTree, "meshBad");

    /// <summary>
    /// The models and pictures a saw gate shows, and the side it cuts: successive gates alternate sides. Asking
    /// makes the tree's shape count in the result.
    /// </summary>
    public void Get_Gates(out Mesh meshGateGood, out Mesh meshGateBad, out Sprite spriteGood, out Sprite spriteBad, out bool isRightSideCut)
    {
        var good = targetTreeS[index_good];
        var bad = targetTreeS[index_bad];
        meshGateGood = good.meshGate;
        meshGateBad = bad.meshGate;
        spriteGood = good.spriteTree;
        spriteBad = bad.spriteTree;
        this.isRightSideCut = !this.isRightSideCut;
        isRightSideCut = this.isRightSideCut;
        isNeedMesh = true;
    }

    /// <summary>A good colour not yet given out, as long as the palette has one (never the base colour 0).</summary>
    public int Get_nGamma_good()
    {
        var r = 1;
        for (var i = 0; i < 200; i++)
        {
            r = Rand.Int(1, gammaManager.gammaS.Length);
            if (!listGammaDune[r]) break;
        }
        listGammaDune[r] = true;
        return r;
    }

    /// <summary>A grid row (0 to 2) not yet given out, while one is left.</summary>
    public int Get_colorIndexHorizontal() => Rand.uniqueInt(ref colorIndexHorizontal, 50);

    /// <summary>A grid column (0 to 2) not yet given out, while one is left.</summary>
    public int Get_colorIndexVertical() => Rand.uniqueInt(ref colorIndexVertical, 50);

    /// <summary>
    /// Merges a colour gate's good grid into the target: per cell, the gate farthest along the track wins, whatever
    /// order the gates report in (at equal positions the later report).
    /// </summary>
    public void Add_newColorTarget(int[] arrColor, float posZ)
    {
        for (var i = 0; i < arrColor.Length; i++)
        {
            if (arrColor[i] < 0 || posZ < targetColor_posZ[i]) continue;
            targetColor_posZ[i] = posZ;
            targetColor[i] = arrColor[i];
        }
        tagretInfoManagar.Set_arrColor(targetColor);
    }

    /// <summary>The target ball colour, chosen among the good colours on the first call.</summary>
    public int Get_nGammaBall()
    {
        if (isBallEnable) return nGammaBall;
        nGammaBall = Get_nGamma_good();
        tagretInfoManagar.Set_ball(nGammaBall);
        isBallEnable = true;
        return nGammaBall;
    }

    /// <summary>
    /// Registers one topper element: a model and a material not yet used on the track while any are left. Returns
    /// the registration number the element reports when taken, with its model and material.
    /// </summary>
    public (int, Mesh, Material) Get_top()
    {
        var model = Draw(table_Top.mesh.Length, listAllTop);
        var material = Draw(table_Top.table_topColor.materials.Length, listAllTopColor);
        listAllTop.Add(model);
        listAllTopColor.Add(material);
        return (listAllTop.Count - 1, table_Top.mesh[model], table_Top.table_topColor.materials[material]);
    }

    private static int Draw(int count, List<int> used)
    {
        var r = 0;
        for (var i = 0; i < 50; i++)
        {
            r = Rand.Int(count);
            if (!used.Contains(r)) break;
        }
        return r;
    }

    private static Mesh CloneMesh(Mesh mainMesh, string nameMesh)
    {
        var mesh = new Mesh(nameMesh)
        {
            Vertices = (Vector3[])mainMesh.Vertices.Clone(),
            Triangles = (int[])mainMesh.Triangles.Clone(),
            Normals = (Vector3[])mainMesh.Normals.Clone(),
            UV = (Vector2[])mainMesh.UV.Clone(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
