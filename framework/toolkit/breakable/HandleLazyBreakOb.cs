using Loam.Scenes;

namespace Bramble;

/// <summary>One running lazy break.</summary>
public class HandleLazyBreakOb
{
    /// <summary>The caller has not finished yet.</summary>
    public bool isLazyActiv;

    /// <summary>All pieces are built.</summary>
    public bool isAllMeshRedy;

    /// <summary>The settings of the broken object.</summary>
    public IBreakObTarget breakObTarget = null!;

    /// <summary>The pieces of this break.</summary>
    public HashSet<AbstractBreakOb> ListBreakOb = [];

    /// <summary>The rebuilt rest of the object, when <see cref="isMeshStand"/>.</summary>
    public ParamMeshBreakOb paramMeshBreakOb_stand;

    /// <summary>The object's mesh must be rebuilt from <see cref="paramMeshBreakOb_stand"/> when the break ends.</summary>
    public bool isMeshStand;

    /// <summary>The broken object.</summary>
    public SceneObject GOB = null!;

    /// <summary>Starts the record of a break of <paramref name="GOB"/>.</summary>
    public void Init(IBreakObTarget breakObTarget, SceneObject GOB)
    {
        isLazyActiv = true;
        isAllMeshRedy = false;
        ListBreakOb = [];
        this.breakObTarget = breakObTarget;
        this.GOB = GOB;
        isMeshStand = false;
    }
}
