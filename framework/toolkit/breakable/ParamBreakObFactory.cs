using System.Numerics;
using Loam.Rendering;

namespace Bramble;

/// <summary>What a piece is spawned with: its built mesh and where the broken object stood.</summary>
public class ParamBreakObFactory
{
    /// <summary>The built piece.</summary>
    public ParamMeshBreakOb paramMeshBreakOb;

    /// <summary>World position of the broken object.</summary>
    public Vector3 posOldOb;

    /// <summary>World rotation of the broken object.</summary>
    public Quaternion rotOldOb;

    /// <summary>The scale the piece takes.</summary>
    public Vector3 scaleOldOb;

    /// <summary>Materials of the broken object's renderer.</summary>
    public Material[] materials;

    /// <summary>A spawn record; the arguments are the fields in order.</summary>
    public ParamBreakObFactory(ParamMeshBreakOb paramMeshBreakOb, Vector3 posOldOb, Quaternion rotOldOb, Vector3 scaleOldOb, Material[] materials)
    {
        this.paramMeshBreakOb = paramMeshBreakOb;
        this.posOldOb = posOldOb;
        this.rotOldOb = rotOldOb;
        this.scaleOldOb = scaleOldOb;
        this.materials = materials;
    }
}
