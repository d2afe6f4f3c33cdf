using System.Numerics;
using Graft.Editor;
using Graft.Launch;
using Loam.Assets;
using Loam.Hosting;
using Loam.Input;
using Loam.Rendering;

namespace Graft.Tests.editor;

/// <summary>The editor driven as a designer drives it, by pointer and keys, on a working copy of the shipped assets.</summary>
public sealed class LevelEditorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-editor-").FullName;
    private readonly string _assets;
    private readonly HeadlessHost _host;
    private readonly GameRun _run;

    public LevelEditorTests()
    {
        _assets = player.ShippedAssets.CopyTo(Path.Combine(_dir, "assets"));
        _host = new HeadlessHost(assets: new AssetDatabase(_assets));
        _run = Launcher.Start(_host.Engine, new LaunchSettings { Scene = "scenes/level1.yaml", Scratch = true, Seed = 5 });
    }

    public void Dispose()
    {
        _run.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private LevelEditor Open(string file)
    {
        var editor = EditorLaunch.Open(_host.Engine, _run, EditorLaunch.AssetPath(_host.Engine, file), 5);
        Assert.True(_host.RunUntil(() => editor.Ready, 900), "the editor never came up");
        return editor;
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // The palette's buttons run down the left edge, 84 canvas units apart from the top (the canvas is 1:1 at 1080x1920).
    private Vector2 PaletteButton(string label)
    {
        var i = PaletteItem.All.ToList().FindIndex(p => p.Label == label);
        return new Vector2(16 + 150, _host.Engine.Screen.Height - 16 - i * 84 - 38);
    }

    private void Keys(params Key[] keys)
    {
        foreach (var k in keys) _host.Engine.Keyboard.Press(k);
        _host.Run(2);
        foreach (var k in keys) _host.Engine.Keyboard.Release(k);
        _host.Run(2);
    }

    [Fact]
    public void ADragAndAPaletteClickThenCtrlSWriteExactlyTheseLines()
    {
        var file = Path.Combine(_assets, "scenes", "level1.yaml");
        var before = File.ReadAllText(file);
        var editor = Open("scenes/level1.yaml");
        var drop = editor.Document.Find("Drop 4")!;

        // Drag Drop 4 from the left wall's lane across the road and one unit on: it lands on the right wall's lane (the
        // last one inside the corridor) and the half-unit step.
        _host.Pointer.Press(ScreenOf(drop.Position)).MoveTo(ScreenOf(drop.Position + new Vector3(1.5f, 0, 1.1f)), 6).Hold(2).Release();
        _host.Run(14);
        Assert.Equal(new Vector3(0.8f, 0, 18f), editor.Document.Find("Drop 4")!.Position);
        Assert.Equal(new Vector3(0.8f, 0, 18f), editor.Level!.Find("Drop 4")!.Transform.Position);

        // A saw gate from the palette, put down beside the road's middle: gates span the road, so it sits in the middle.
        _host.Pointer.Tap(PaletteButton("Saw gate"));
        _host.Run(4);
        editor.Focus = 66f;
        _host.Run(2);
        _host.Pointer.Tap(ScreenOf(new Vector3(0.5f, 0, 66.2f)));
        _host.Run(4);
        var gateName = editor.Selected!;
        Assert.Equal(new Vector3(0, 0, 66f), editor.Document.Find(gateName)!.Position);
        Assert.NotNull(editor.Level!.Find(gateName));

        Keys(Key.LeftControl, Key.S);
        var after = File.ReadAllText(file);
        Assert.False(editor.Unsaved);
        var removed = before.Split('\n').Except(after.Split('\n')).ToList();
        var added = after.Split('\n').Except(before.Split('\n')).ToList();
        Assert.Equal(["    transform: { position: [-0.7, 0, 17] }"], removed);
        Assert.Equal(["    transform: { position: [0.8, 0, 18] }", $"    name: {gateName}", "    transform: { position: [0, 0, 66] }"], added);
        Assert.Equal(before.Split('\n').Length + 3, after.Split('\n').Length);

        // Undo takes the gate back, then the move; redo puts the move back.
        Keys(Key.LeftControl, Key.Z);
        Assert.Null(editor.Document.Find(gateName));
        Keys(Key.LeftControl, Key.Z);
        Assert.Equal(before, editor.Document.Text);
        Keys(Key.LeftControl, Key.Y);
        Assert.Equal(new Vector3(0.8f, 0, 18f), editor.Document.Find("Drop 4")!.Position);
        Assert.True(editor.Unsaved);
    }

    [Fact]
    public void TheCarefulBotRidesTheLevelFromTheEditorToAResult()
    {
        var editor = Open("level3");
        Keys(Key.L);
        Assert.NotNull(editor.CorridorView);
        Assert.Empty(editor.CorridorView!.Unreachable);
        Assert.NotNull(editor.Level!.Find("Editor Corridor/Bot Line"));

        Keys(Key.B);
        Assert.Equal(EditorMode.Ride, editor.Mode);
        Assert.True(_host.RunUntil(() => editor.LastRide is not null, 60 * 90), "the ride never ended");
        Assert.True(editor.LastRide!.Won, editor.LastRide.ToString());
        Assert.Equal(editor.LastResult!.ToJson(), editor.Status.Split("  (E:")[0]);
        Assert.Contains("\"verdict\":\"win\"", editor.Status);

        Keys(Key.E);
        Assert.Equal(EditorMode.Edit, editor.Mode);
        Assert.IsNotType<SteeringBot>(_host.Engine.PointerSource);
    }

    [Fact]
    public void AGapTooWideToSteerShowsAsUnreachable()
    {
        var editor = Open("scenes/level1.yaml");
        // Two drops on opposite walls a step apart along the road: no steering gets from one to the other.
        editor.Place(new PaletteItem("Drop", ElementKind.Drop), new Vector3(-0.8f, 0, 70));
        editor.Place(new PaletteItem("Drop", ElementKind.Drop), new Vector3(0.8f, 0, 70.5f));
        _host.Run(3);
        editor.ToggleLine();
        Assert.Contains(editor.CorridorView!.Unreachable, u => MathF.Abs(u.Y - 0.8f) < 0.01f);
        Assert.NotNull(editor.Level!.Find("Editor Corridor/Unreachable"));
    }

    [Fact]
    public void ANewFileStartsOnLevelOnesRoadWithoutItsTrackAndIsWrittenOnSave()
    {
        var editor = Open("scenes/mine.yaml");
        Assert.DoesNotContain(editor.Document.Elements, e => LevelPlan.KindOf(e.Template) == ElementKind.Drop);
        editor.Place(PaletteItem.All.First(p => p.Shape == PaletteShape.Line), new Vector3(0.4f, 0, 20));
        Assert.Equal(5, editor.Document.Elements.Count(e => LevelPlan.KindOf(e.Template) == ElementKind.Drop));
        editor.Save();
        var written = File.ReadAllText(Path.Combine(_assets, "scenes", "mine.yaml"));
        Assert.StartsWith("# A new level", written);
        Assert.Contains("transform: { position: [0.4, 0, 28] }", written);
        Assert.Throws<LaunchException>(() => EditorLaunch.AssetPath(_host.Engine, "../outside.yaml"));
        Assert.Throws<LaunchException>(() => EditorLaunch.AssetPath(_host.Engine, "scenes/boot.yaml"));
    }
}
