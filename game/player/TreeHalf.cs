namespace Graft;

/// <summary>A tree body that replaces one side of the trunk after a saw gate, morphing from the trunk into its own shape.</summary>
public class TreeHalf : Tree
{
    /// <summary>0 for the left half, 1 for the right half.</summary>
    public int index;

    /// <summary>The half has the shape of the good target tree (else the bad tree).</summary>
    public bool isGood;

    /// <summary>The half replaces the right side of the trunk.</summary>
    public bool isRight;

    /// <summary>Morph progress from start to target, 0 to 1.</summary>
    public float KOF_TRANSFORM;

    public TreeHalf() : base() { }
}
