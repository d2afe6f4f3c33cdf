/*
 * Checks that a level file survives editing as plain text. Each test parses a shipped scene into a
 * LevelDocument and compares the document's Text, or the scene or plan report made from it, with
 * what the designer should get. The shipped files are only read and edits stay in memory, so the
 * tests share no changes. Diff does the narrow comparisons by cutting away the lines that both
 * texts share at either end.
 */
using System.Numerics;
using Graft.Editor;
using Loam.Assets;
using Loam.Hosting;
using Loam.Scenes.Serialization;

namespace Graft.Tests.editor;

/// <summary>The level file as the editor reads and writes it: untouched it is the same bytes, and an edit touches only its lines.</summary>
public sealed class LevelDocumentTests
{
    /// <summary>
    /// Range takes a start and a count, so this gives level1 to level10, one theory case per file.
    /// </summary>
    public static TheoryData<string> Levels => new(Enumerable.Range(1, 10).Select(n => $"scenes/level{n}.yaml"));

    private static string Shipped(string path) => File.ReadAllText(Path.Combine(player.ShippedAssets.Root, path));

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryShippedLevelComesBackByteForByte(string path)
    {
        var text = Shipped(path);
        // Nothing is edited between Parse and Text, so any tidying of spacing, number style,
        // comments or line ends would fail here.
        var document = LevelDocument.Parse(text);
        Assert.Equal(text, document.Text);
        // The track elements and, in the random scenes, the scenery props are all placed elements.
        Assert.Contains(document.Elements, e => LevelPlan.KindOf(e.Template) == ElementKind.Drop);
        Assert.Contains(document.Elements, e => LevelPlan.KindOf(e.Template) == ElementKind.SawGate);
    }

    [Fact]
    public void MovingAnElementRewritesOnlyTheNumbersOfItsTransformLine()
    {
        var text = Shipped("scenes/level1.yaml");
        var document = LevelDocument.Parse(text);
        document.SetPlacement(document.Find("Drop 4")!, new Vector3(0.8f, 0, 18.5f));
        Assert.Equal(["-    transform: { position: [-0.7, 0, 17] }", "+    transform: { position: [0.8, 0, 18.5] }"], Diff(text, document.Text));

        // A scene written with two decimals and turned gates keeps its style; a turn is added where there was none.
        text = Shipped("scenes/level5.yaml");
        document = LevelDocument.Parse(text);
        var gate = document.Find("Saw Gate 1")!;
        // -11.64 + 0.5 gives -11.14 and 329.46 - 10 gives 319.46, while the untouched 0.00 and
        // 49.40 must keep their trailing zeros.
        document.SetPlacement(gate, gate.Position + new Vector3(0.5f, 0, 0), gate.Yaw - 10f);
        Assert.Equal(["-    transform: { position: [-11.64, 0.00, 49.40], rotation: [0, 329.46, 0] }",
            "+    transform: { position: [-11.14, 0.00, 49.40], rotation: [0, 319.46, 0] }"], Diff(text, document.Text));

        document = LevelDocument.Parse(Shipped("scenes/level1.yaml"));
        document.SetPlacement(document.Find("Drop 1")!, new Vector3(0, 0, 8), 90);
        Assert.Contains("    transform: { position: [0, 0, 8], rotation: [0, 90, 0] }", document.Text);
    }

    [Fact]
    public void AddedDuplicatedAndRemovedElementsKeepTheirNeighboursAndReadAsAScene()
    {
        var text = Shipped("scenes/level1.yaml");
        var document = LevelDocument.Parse(text);
        // Counted before the Add, because the new drop is expected to take the next number.
        var drops = document.Elements.Count(e => e.Template == LevelPlan.Templates[ElementKind.Drop]);

        var added = document.Add(LevelPlan.Templates[ElementKind.Drop], "Drop", new Vector3(-0.4f, 0, 70));
        Assert.Equal($"Drop {drops + 1}", added.Name);
        var lastDrop = document.Elements.Last(e => e.Template == LevelPlan.Templates[ElementKind.Drop]);
        Assert.Equal(added, lastDrop);
        Assert.Equal(["+  - instance: prefabs/track/water_drop.yaml", $"+    name: Drop {drops + 1}", "+    transform: { position: [-0.4, 0, 70] }"], Diff(text, document.Text));

        var saw = document.Elements.First(e => LevelPlan.KindOf(e.Template) == ElementKind.SawGate);
        // Asked before Duplicate: once the copy exists its name is taken, and UniqueName would
        // have to give another.
        var copyName = document.UniqueName(saw.Name!);
        var gate = document.Duplicate(saw);
        Assert.Equal(copyName, gate.Name);
        Assert.Equal(saw.Position, gate.Position);
        document.SetPlacement(gate, gate.Position + new Vector3(0, 0, 12));
        document.Remove(document.Find("Drop 2")!);
        Assert.Null(document.Find("Drop 2"));
        // Comment lines are only counted, so this catches a removal that takes a neighbouring
        // comment with it, but not one that moves it.
        Assert.Equal(text.Split('\n').Count(l => l.TrimStart().StartsWith('#')), document.Text.Split('\n').Count(l => l.TrimStart().StartsWith('#')));

        // What the editor writes is a scene the game reads, with the new objects where they were put.
        var assets = new AssetDatabase(player.ShippedAssets.Root);
        var host = new HeadlessHost(assets: assets);
        var scene = SceneReader.ReadScene(document.Text, "scenes/level1.yaml", assets, host.Engine.Layers, 1);
        Assert.Equal(new Vector3(-0.4f, 0, 70), scene.Find($"Drop {drops + 1}")!.Transform.Position);
        Assert.Equal(saw.Position + new Vector3(0, 0, 12), scene.Find(copyName)!.Transform.Position);
        Assert.Null(scene.Find("Drop 2"));
    }

    [Fact]
    public void ThePlanCountsAScenesElementsAgainstItsRow()
    {
        var document = LevelDocument.Parse(Shipped("scenes/level3.yaml"));
        var report = LevelPlan.Report(document, 3);
        Assert.Contains(report, r => r.Line.StartsWith("Drops ", StringComparison.Ordinal));
        Assert.All(report, r => Assert.True(r.Matches, r.Line));
        // Level 3's row asks for one toxic patch, so removing it leaves 0 of 1 and that line stops
        // matching.
        document.Remove(document.Elements.First(e => LevelPlan.KindOf(e.Template) == ElementKind.Toxic));
        Assert.Contains(LevelPlan.Report(document, 3), r => r is { Line: "Toxic patches 0 / 1", Matches: false });
    }

    // The changed lines, '-' for the old and '+' for the new, in order (the files differ in one place in these tests).
    private static List<string> Diff(string before, string after)
    {
        var a = before.Split('\n');
        var b = after.Split('\n');
        // head counts equal lines from the top and tail from the bottom; tail stops at Length -
        // head so that no line is counted twice. When three lines are inserted, a[head..^tail] is
        // empty and three '+' lines come out. Two separate edits would also report the unchanged
        // lines between them, so call this after a single edit.
        int head = 0, tail = 0;
        while (head < a.Length && head < b.Length && a[head] == b[head]) head++;
        while (tail < a.Length - head && tail < b.Length - head && a[^(tail + 1)] == b[^(tail + 1)]) tail++;
        return [.. a[head..^tail].Select(l => "-" + l), .. b[head..^tail].Select(l => "+" + l)];
    }
}
