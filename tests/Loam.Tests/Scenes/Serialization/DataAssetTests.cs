/*
 * Checks data files, which are YAML texts that name a data-asset type and set its fields. They are
 * loaded directly through the assets or through a component field that refers to one by path. The
 * YAML finds the fixture types and their fields by name, so renaming either breaks the texts.
 */
using Loam.Assets;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;

namespace Loam.Tests.Scenes.Serialization;

public class FixtureTable : DataAsset
{
    public int count = 1;
    public Color[] colors = [];
    public FixtureTable? next;
}

public class OtherTable : DataAsset
{
    public float weight;
}

/// <summary>
/// A component and not a data asset, so it also serves below as a type that exists but is of the
/// wrong kind.
/// </summary>
public class HoldsTable : Component
{
    public FixtureTable table = null!;
}

public class DataAssetTests
{
    [Fact]
    public void ADataFileNamesItsTypeSetsItsFieldsAndLoadsOnceForEveryScene()
    {
        using var a = new TestAssets()
            .Write("data/b.yaml", "type: FixtureTable\nfields: { count: 2 }\n")
            .Write("data/a.yaml", "type: FixtureTable\nfields:\n  count: 7\n  colors: [\"#FF0000\", [0, 0, 1]]\n  next: { asset: \"data/b.yaml\" }\n")
            .Write("scenes/s.yaml", "objects:\n  - name: One\n    components: [{ type: HoldsTable, fields: { table: { asset: \"data/a.yaml\" } } }]\n  - name: Two\n    components: [{ type: HoldsTable, fields: { table: { asset: \"data/a.yaml\" } } }]\n");
        var scene = a.Engine.Scenes.Read("scenes/s.yaml");
        var one = scene.Find("One")!.GetComponent<HoldsTable>()!.table;
        // Two objects name the same path and must share one instance.
        Assert.Same(one, scene.Find("Two")!.GetComponent<HoldsTable>()!.table);
        // The name is the file name without folder and extension: data/a.yaml gives "a".
        Assert.Equal("a", one.Name);
        Assert.Equal(7, one.count);
        // The two colours use the two notations, hex text and a list; both leave out alpha, which
        // becomes 1.
        Assert.Equal([Color.Red, new Color(0, 0, 1, 1)], one.colors);
        Assert.Equal(2, one.next!.count);
        Assert.Same(one.next, a.Assets.Load<FixtureTable>("data/b.yaml"));
    }

    /// <summary>
    /// Each row holds the text, the line counted from 1, the field and part of the reason. The
    /// field is null when the fault belongs to the file as a whole. `weight` exists on OtherTable
    /// but not on FixtureTable, so fields are looked up on the type the file names.
    /// </summary>
    [Theory]
    [InlineData("type: NoSuchTable\n", 1, "type", "'NoSuchTable' is not a data-asset type")]
    [InlineData("type: HoldsTable\n", 1, "type", "not a data-asset type")]
    [InlineData("fields: { count: 1 }\n", 1, "type", "needs the name of a data-asset type")]
    [InlineData("type: FixtureTable\nfields:\n  count: 1\n  weight: 2\n", 4, "FixtureTable.weight", "has no field 'weight'")]
    [InlineData("type: FixtureTable\nfields:\n  count: many\n", 3, "FixtureTable.count", "'many' is not a whole number")]
    [InlineData("type: FixtureTable\nfields:\n  next: { ref: \"Some/Object\" }\n", 3, "FixtureTable.next", "cannot refer to an object")]
    [InlineData("type: FixtureTable\nsize: 3\n", 2, null, "unknown key 'size'")]
    [InlineData("- just\n- a list\n", 1, null, "needs a mapping with 'type' and 'fields'")]
    public void ABrokenDataFileNamesTheFileLineAndField(string text, int line, string? field, string reason)
    {
        using var a = new TestAssets().Write("data/t.yaml", text);
        // A direct load wraps the error: the outer exception names the asset, the inner one the
        // line and field.
        var outer = Assert.Throws<AssetException>(() => a.Assets.Load<FixtureTable>("data/t.yaml"));
        Assert.Equal("data/t.yaml", outer.AssetPath);
        var e = Assert.IsType<SceneFileException>(outer.InnerException);
        Assert.Equal("data/t.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void AFileOfAnotherDataTypeIsRefusedWhereAFieldWantsThisOne()
    {
        using var a = new TestAssets()
            .Write("data/other.yaml", "type: OtherTable\nfields: { weight: 1.5 }\n")
            .Write("scenes/s.yaml", "objects:\n  - name: One\n    components:\n      - type: HoldsTable\n        fields: { table: { asset: \"data/other.yaml\" } }\n");
        var e = Assert.Throws<SceneFileException>(() => a.Engine.Scenes.Read("scenes/s.yaml"));
        Assert.Equal("scenes/s.yaml", e.File);
        Assert.Equal(5, e.Line);
        Assert.Contains("holds a OtherTable, not a FixtureTable", e.Reason);
        Assert.Equal(1.5f, a.Assets.Load<OtherTable>("data/other.yaml").weight);
    }
}
