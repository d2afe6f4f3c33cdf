using Loam.Assets;
using Loam.Rendering;

namespace Graft;

/// <summary>The toppers of a level: models, their panel pictures, and the colours they may take.</summary>
public class Table_top : DataAsset
{
    /// <summary>The topper models.</summary>
    public Mesh[] mesh = [];

    /// <summary>The panel picture of each topper, index for index with <see cref="mesh"/>.</summary>
    public Sprite[] sprite = [];

    /// <summary>The topper colours.</summary>
    public Table_topColor table_topColor = null!;
}
