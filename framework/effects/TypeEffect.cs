namespace Bramble;

/// <summary>The kinds of pooled effect; each kind has its own pool, bound under the member's name.</summary>
public enum TypeEffect
{
    /// <summary>The splash where the tree takes a water drop.</summary>
    DropWater = 10,

    /// <summary>The puff where the tree runs into a toxic patch.</summary>
    Toxic = 11,
}
