namespace Loam.Assets;

/// <summary>
/// Base of a data object that lives in a file of its own (assets/data/*.yaml) rather than on a scene object:
/// tables of models, pictures and colours that several scenes share and that are only read at run time. The
/// file names the concrete type and sets its data members, as a component's fields are set in a scene file:
/// <code>
/// type: Table_TargetTree
/// fields:
///   meshTree: { asset: "models/trees/round.glb" }
///   spriteTree: { asset: "sprites/trees/round.png" }
/// </code>
/// Each path loads once, so every scene that refers to the file shares one instance; treat it as read-only.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The file name without its extension (or the type name for objects made in code).</summary>
    public string Name { get; set; }

    /// <summary>Names the object after its type until a file gives it a name.</summary>
    protected DataAsset() => Name = GetType().Name;

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name}({Name})";
}
