using System.Numerics;
using Bramble;
using Graft.Launch;
using Loam;
using Loam.Input;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.Splines;

namespace Graft.Editor;

/// <summary>
/// Lays out a level with the mouse, on the level itself: the scene is built from the <see cref="LevelDocument"/> and
/// seen from above (or from the rider's camera), elements are placed from a palette, dragged, turned, copied and
/// removed, snapped to the road's lanes and to distance along its path, with undo and redo; Ctrl+S writes the file.
/// From the editor one key rides the level with the careful bot, one with the player's own hand, and one draws the
/// bot's line with the corridor the steering can reach before each pickup.
/// </summary>
/// <remarks>
/// Keys: Up/Down or W/S scroll along the road (Shift: faster); T top view or rider's view; R / Shift+R turn the
/// selection; Ctrl+D copy it; Delete or X remove it; Ctrl+Z undo, Ctrl+Y redo; Ctrl+S save; B ride with the bot,
/// P ride yourself, E back to editing; L the bot's line and corridor; Escape drops the palette choice and the selection.
/// </remarks>
public sealed class LevelEditor : IEngineSystem, IDisposable
{
    /// <summary>Lateral step of the lanes drops and pickups snap to.</summary>
    public const float LaneStep = 0.2f;

    /// <summary>Step along the path elements snap to.</summary>
    public const float DistanceStep = 0.5f;

    /// <summary>Height of the top view's camera over the road.</summary>
    public const float TopHeight = 36f;

    /// <summary>How far from the road's middle the tree can go (the corridor's wall).</summary>
    public const float Corridor = 1f;

    private readonly Engine _engine;
    private readonly GameRun _run;
    private readonly int _seed;
    private readonly EditHistory _history = new();
    private EditorOverlay? _overlay;
    private CorridorView? _corridor;
    private IPointerSource? _handPointer;
    private bool _started;
    private int _redrawIn;
    private int _botIn;
    private bool _riddenByBot;
    private double _rideStartedAt;
    private SceneObject? _marker;
    private bool _dragging;
    private Vector3 _dragOffset;
    private string _savedText;

    /// <summary>Opens <paramref name="file"/> (an asset path such as "scenes/level3.yaml") for editing in the run.</summary>
    public LevelEditor(Engine engine, GameRun run, string file, string text, int seed)
    {
        _engine = engine;
        _run = run;
        _seed = seed;
        File = file;
        Document = LevelDocument.Parse(text);
        _savedText = text;
        var index = engine.Scenes.BuildList.IndexOf(file);
        BuildIndex = index > 0 ? index : 1;
        Status = $"{file}: editing";
    }

    /// <summary>The asset path of the file being edited.</summary>
    public string File { get; }

    /// <summary>The build index the level is built with (its own, or level 1's for a file not in the build list).</summary>
    public int BuildIndex { get; }

    /// <summary>The file as it stands in the editor.</summary>
    public LevelDocument Document { get; private set; }

    /// <summary>True while the editor's text differs from what was last written.</summary>
    public bool Unsaved => Document.Text != _savedText;

    /// <summary>Editing, or riding the level.</summary>
    public EditorMode Mode { get; private set; } = EditorMode.Edit;

    /// <summary>Seen from above, or from the rider's camera.</summary>
    public bool TopView { get; private set; } = true;

    /// <summary>The element the palette will place at the next click, or null.</summary>
    public PaletteItem? Armed { get; set; }

    /// <summary>The name of the selected element, or null.</summary>
    public string? Selected { get; private set; }

    /// <summary>Distance along the road the top view looks at.</summary>
    public float Focus { get; set; }

    /// <summary>Whether the bot's line and the corridor are drawn.</summary>
    public bool ShowLine { get; private set; }

    /// <summary>The last line of news: saved, an error, a ride's result.</summary>
    public string Status { get; private set; }

    /// <summary>The result of the last ride, or null.</summary>
    public RideOutcome? LastRide { get; private set; }

    /// <summary>The result line of the last ride, as a headless autoplay prints it, or null.</summary>
    public RideResult? LastResult { get; private set; }

    /// <summary>True once the level is built and the editor's screen is up.</summary>
    public bool Ready => _started && _redrawIn == 0;

    /// <summary>The bot's line and corridor as last drawn, or null.</summary>
    public CorridorView? CorridorView => ShowLine ? _corridor : null;

    /// <summary>
    /// The text a new level file starts from: level 1's setting (camera, road, services, screens, scenery) without its
    /// track elements, to lay out from scratch.
    /// </summary>
    public static string NewLevelText(string level1)
    {
        var document = LevelDocument.Parse(level1);
        foreach (var e in document.Elements.Where(e => LevelPlan.KindOf(e.Template) is not (ElementKind.Prop or ElementKind.Other)).Reverse().ToList())
            document.Remove(e);
        var lines = document.Text.Split('\n').SkipWhile(l => l.StartsWith('#'));
        return "# A new level, laid out in the editor on level 1's road and setting.\n" + string.Join('\n', lines);
    }

    /// <summary>The level being shown.</summary>
    public Scene? Level => _engine.ActiveScene is { BuildIndex: > 0 } s ? s : null;

    private SplinePath? Path => Level?.Find("Track")?.GetComponent<SplinePath>();

    void IEngineSystem.AfterUpdate()
    {
        if (!_started)
        {
            if (!_run.LevelShows) return;
            _started = true;
            _overlay = new EditorOverlay(_engine, this);
            Rebuild();
            return;
        }
        // The gates draw their good side and the ride its speed when they start, a frame after a rebuild.
        if (_redrawIn > 0 && --_redrawIn == 0) Redraw();
        if (Mode == EditorMode.Ride)
        {
            if (_botIn > 0 && --_botIn == 0)
            {
                _handPointer = _engine.PointerSource;
                _engine.PointerSource = new SteeringBot(_engine, Autoplay.CarefulPlayer);
            }
            if (LastRide is null && _run.HasVerdict && Level is { } level)
            {
                LastRide = RideOutcome.Of(level);
                LastResult = RideResult.From(BuildIndex, File, _seed, _riddenByBot ? Autoplay.CarefulPlayer.ToString() : null, LastRide,
                    _engine.Time.RealtimeSinceStartup - _rideStartedAt);
                Status = $"{LastResult.ToJson()}  (E: back to editing)";
            }
            if (_engine.Keyboard.GetKeyDown(Key.E)) StopRide();
            _overlay!.Refresh();
            return;
        }
        HandleKeys();
        HandlePointer();
        ShowSelection();
        _overlay!.Refresh();
    }

    // A yellow square on the road under the selected element, following it while it is dragged.
    private void ShowSelection()
    {
        if (Level is not { } level) return;
        if (_marker is null || _marker.IsDestroyed || _marker.Scene != level)
        {
            _marker = level.CreateObject("Editor Selection");
            var mesh = new Mesh("Selection")
            {
                Vertices = [new(-0.7f, 0.05f, -0.7f), new(0.7f, 0.05f, -0.7f), new(0.7f, 0.05f, 0.7f), new(-0.7f, 0.05f, 0.7f)],
                Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
                Triangles = [0, 2, 1, 0, 3, 2, 0, 1, 2, 0, 2, 3],
            };
            mesh.RecalculateBounds();
            _marker.AddComponent<MeshFilter>().Mesh = mesh;
            _marker.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Selection") { Color = new Color(1f, 0.85f, 0.1f, 0.55f), Lit = false, Transparent = true, RenderQueue = 3200 }];
        }
        var e = Selected is { } name ? Document.Find(name) : null;
        _marker.SetActive(e is not null);
        if (e is null) return;
        _marker.Transform.Position = _dragging && e.Indent == 2 && level.Find(e.Name!) is { } live ? live.Transform.Position : e.Position;
    }

    void IEngineSystem.AfterLate()
    {
        if (!_started || Mode == EditorMode.Ride || !TopView || Level is null) return;
        // Late, so the rider's camera follow has had its say and the top view still wins.
        if (Camera.Main is not { } camera || Path is not { } path) return;
        // Straight down on the focus, the road running up the screen: about 40 units of it in a portrait window.
        var at = path.Sample(Math.Clamp(Focus, 0f, path.Length));
        var heading = MathF.Atan2(at.Tangent.X, at.Tangent.Z) * Angles.Rad2Deg;
        camera.Transform.Position = at.Position + new Vector3(0, TopHeight, 0);
        camera.Transform.EulerAngles = new Vector3(90, heading, 0);
    }

    /// <summary>Places the armed palette item at a point of the ground, snapped; returns the names placed.</summary>
    public IReadOnlyList<string> Place(PaletteItem item, Vector3 ground)
    {
        var names = new List<string>();
        Edit(doc =>
        {
            foreach (var (position, yaw) in item.Layout(this, ground))
                names.Add(doc.Add(item.Template(doc), item.BaseName, position, yaw ?? 0f).Name!);
        });
        Selected = names.LastOrDefault();
        Status = $"placed {string.Join(", ", names)}";
        return names;
    }

    /// <summary>Moves an element to a point of the ground, snapped as its kind snaps.</summary>
    public void Move(string name, Vector3 ground)
    {
        if (Document.Find(name) is not { } e) return;
        var (position, yaw) = Snap(LevelPlan.KindOf(e.Template), ground, e);
        Edit(doc => doc.SetPlacement(doc.Find(name)!, position, yaw));
    }

    /// <summary>Turns an element about the vertical by <paramref name="degrees"/>.</summary>
    public void Turn(string name, float degrees)
    {
        if (Document.Find(name) is not { } e) return;
        Edit(doc => doc.SetPlacement(e, e.Position, e.Yaw + degrees));
    }

    /// <summary>Copies an element a step further along the road; the copy is selected.</summary>
    public string? Duplicate(string name)
    {
        if (Document.Find(name) is null) return null;
        string? copy = null;
        Edit(doc =>
        {
            var c = doc.Duplicate(doc.Find(name)!);
            var (position, yaw) = Snap(LevelPlan.KindOf(c.Template), Along(c.Position, 2f), c);
            doc.SetPlacement(c, position, yaw);
            copy = c.Name;
        });
        Selected = copy;
        return copy;
    }

    /// <summary>Removes an element.</summary>
    public void Remove(string name)
    {
        if (Document.Find(name) is not { } e) return;
        Edit(doc => doc.Remove(e));
        if (Selected == name) Selected = null;
        Status = $"removed {name}";
    }

    /// <summary>Takes the last edit back.</summary>
    public void Undo()
    {
        if (_history.Undo(Document.Text) is not { } text) return;
        Document = LevelDocument.Parse(text);
        Status = "undone";
        Rebuild();
    }

    /// <summary>Does the last edit taken back again.</summary>
    public void Redo()
    {
        if (_history.Redo(Document.Text) is not { } text) return;
        Document = LevelDocument.Parse(text);
        Status = "redone";
        Rebuild();
    }

    /// <summary>Writes the file (through a temporary file, so a failed write leaves the old one whole).</summary>
    public void Save()
    {
        var full = _engine.Assets.FullPath(File);
        var temp = full + ".saving";
        try
        {
            System.IO.File.WriteAllText(temp, Document.Text);
            System.IO.File.Move(temp, full, overwrite: true);
            _savedText = Document.Text;
            Status = $"{File}: saved";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = $"{File}: not saved: {e.Message}";
            try { System.IO.File.Delete(temp); } catch (IOException) { }
        }
    }

    /// <summary>Rides the level from its start: with the careful bot, or with the player's own hand.</summary>
    public void Ride(bool bot)
    {
        Rebuild();
        Mode = EditorMode.Ride;
        LastRide = null;
        LastResult = null;
        _riddenByBot = bot;
        _rideStartedAt = _engine.Time.RealtimeSinceStartup;
        _engine.Input.Unblock(this);
        foreach (var pause in Level!.FindAll<PauseManager>(includeInactive: true)) pause.Enabled = true;
        if (Level.FindFirst<CameraFollow>(includeInactive: true) is { } follow) follow.Enabled = true;
        _corridor?.Hide();
        // The bot reads the gates' good sides when it plans, and those are drawn when the level starts: next frame.
        if (bot) _botIn = 2;
        Status = bot ? "riding with the careful bot (E: back to editing)" : "your ride: drag or steer with the keys (E: back to editing)";
    }

    /// <summary>Ends a ride and goes back to editing the level as it was laid out.</summary>
    public void StopRide()
    {
        if (_handPointer is not null)
        {
            _engine.PointerSource = _handPointer;
            _handPointer = null;
        }
        Mode = EditorMode.Edit;
        if (LastRide is null) Status = "ride stopped";
        Rebuild();
    }

    /// <summary>Shows or hides the bot's line and the corridor the steering can reach.</summary>
    public void ToggleLine()
    {
        ShowLine = !ShowLine;
        Redraw();
    }

    /// <summary>Top view, or the rider's camera.</summary>
    public void ToggleView()
    {
        TopView = !TopView;
        if (Level?.FindFirst<CameraFollow>(includeInactive: true) is { } follow) follow.Enabled = !TopView;
    }

    /// <summary>The ground point under a screen pixel, or null when the pixel looks above the horizon.</summary>
    public Vector3? GroundAt(Vector2 pixel)
    {
        if (Camera.Main is not { } camera) return null;
        var origin = camera.Transform.Position;
        var far = camera.ScreenToWorldPoint(new Vector3(pixel, 100f));
        var dir = far - origin;
        if (dir.Y > -1e-4f) return null;
        return origin + dir * (-origin.Y / dir.Y);
    }

    /// <summary>
    /// Where an element of <paramref name="kind"/> goes for a ground point: on the road, the nearest lane (gates and
    /// fields span the road, so they sit in its middle) at the nearest step along the path, turned with the road;
    /// props stay where they are put, off the road.
    /// </summary>
    public (Vector3 Position, float? Yaw) Snap(ElementKind kind, Vector3 ground, PlacedElement? existing = null)
    {
        if (kind is ElementKind.Prop or ElementKind.Other || Path is not { } path) return (ground with { Y = existing?.Position.Y ?? 0f }, null);
        var d = MathF.Round(path.GetNearestDistance(ground) / DistanceStep) * DistanceStep;
        var s = path.Sample(Math.Clamp(d, 0f, path.Length));
        var lateral = kind is ElementKind.SawGate or ElementKind.ColourGateHorizontal or ElementKind.ColourGateVertical or ElementKind.BallField
            ? 0f
            : Math.Clamp(MathF.Round(Vector3.Dot(ground - s.Position, s.Right) / LaneStep) * LaneStep, -Corridor + LaneStep, Corridor - LaneStep);
        var position = s.Position + s.Right * lateral;
        var heading = MathF.Atan2(s.Tangent.X, s.Tangent.Z) * Angles.Rad2Deg;
        // A straight road keeps files free of turns nobody needs.
        float? yaw = MathF.Abs(heading) < 0.01f && (existing is null || existing.Yaw == 0f) ? null : heading;
        return (position with { Y = 0f }, yaw);
    }

    /// <summary>The ground point <paramref name="distance"/> further along the road than <paramref name="at"/>.</summary>
    public Vector3 Along(Vector3 at, float distance, float lateral = float.NaN)
    {
        if (Path is not { } path) return at + new Vector3(0, 0, distance);
        var d = path.GetNearestDistance(at);
        var s0 = path.Sample(d);
        var off = float.IsNaN(lateral) ? Vector3.Dot(at - s0.Position, s0.Right) : lateral;
        var s = path.Sample(Math.Clamp(d + distance, 0f, path.Length));
        return s.Position + s.Right * off;
    }

    public void Dispose()
    {
        _engine.Input.Unblock(this);
        _overlay?.Dispose();
    }

    private void Edit(Action<LevelDocument> edit)
    {
        var before = Document.Text;
        edit(Document);
        if (Document.Text == before) return;
        _history.Record(before);
        Rebuild();
    }

    // The level as the document says, built afresh with the run's seed so random scenery stays as it was; the
    // editor keeps the touches and the pause keys to itself while editing.
    private void Rebuild()
    {
        Scene scene;
        try
        {
            scene = SceneReader.ReadScene(Document.Text, File, _engine.Assets, _engine.Layers, BuildIndex);
        }
        catch (Exception e) when (e is SceneFileException or Loam.Assets.AssetException)
        {
            Status = e.Message;
            return;
        }
        Rand.Seed(_seed);
        _engine.Scenes.Activate(scene);
        if (Mode == EditorMode.Edit)
        {
            _engine.Input.Block(this);
            foreach (var pause in scene.FindAll<PauseManager>(includeInactive: true)) pause.Enabled = false;
            if (scene.FindFirst<CameraFollow>(includeInactive: true) is { } follow) follow.Enabled = !TopView;
            // The level's own screens (HUD, start prompt, target panel) would cover the road being laid out.
            foreach (var canvas in scene.FindAll<Loam.UI.Canvas>(includeInactive: true))
                if (canvas.TargetTexture is null) canvas.Enabled = false;
            if (Focus == 0f && scene.FindFirst<SplineFollower>(includeInactive: true) is { } start) Focus = start.Distance + 14f;
        }
        _corridor = null;
        _redrawIn = 2;
    }

    private void Redraw()
    {
        if (Level is not { } level) return;
        if (!ShowLine || Mode == EditorMode.Ride)
        {
            _corridor?.Hide();
            return;
        }
        _corridor ??= new CorridorView(level);
        _corridor.Draw();
        var gaps = _corridor.Unreachable.Count;
        Status = gaps == 0 ? "the careful line reaches every pickup" : $"{gaps} pickup(s) out of the steering's reach: see the red marks";
    }

    private void HandleKeys()
    {
        var k = _engine.Keyboard;
        var ctrl = k.GetKey(Key.LeftControl) || k.GetKey(Key.RightControl);
        var shift = k.GetKey(Key.LeftShift) || k.GetKey(Key.RightShift);
        var scroll = (k.GetKey(Key.Up) || k.GetKey(Key.W) && !ctrl ? 1f : 0f) - (k.GetKey(Key.Down) || k.GetKey(Key.S) && !ctrl ? 1f : 0f);
        if (Path is { } path) Focus = Math.Clamp(Focus + scroll * (shift ? 60f : 20f) * _engine.Time.UnscaledDeltaTime, 0f, path.Length);
        if (ctrl && k.GetKeyDown(Key.S)) Save();
        else if (ctrl && (k.GetKeyDown(Key.Y) || shift && k.GetKeyDown(Key.Z))) Redo();
        else if (ctrl && k.GetKeyDown(Key.Z)) Undo();
        else if (ctrl && k.GetKeyDown(Key.D) && Selected is { } copy) Duplicate(copy);
        else if ((k.GetKeyDown(Key.Delete) || k.GetKeyDown(Key.Backspace) || k.GetKeyDown(Key.X)) && Selected is { } gone) Remove(gone);
        else if (k.GetKeyDown(Key.R) && Selected is { } turn) Turn(turn, shift ? -15f : 15f);
        else if (k.GetKeyDown(Key.T)) ToggleView();
        else if (k.GetKeyDown(Key.L)) ToggleLine();
        else if (k.GetKeyDown(Key.B)) Ride(bot: true);
        else if (k.GetKeyDown(Key.P)) Ride(bot: false);
        else if (k.GetKeyDown(Key.Escape))
        {
            Armed = null;
            Selected = null;
        }
    }

    private void HandlePointer()
    {
        var pointer = _engine.Pointer;
        var overUi = Loam.UI.EventSystem.Install(_engine).IsPointerOverUI(pointer.Position);
        if (pointer.Down && !overUi && GroundAt(pointer.Position) is { } ground)
        {
            if (Armed is { } item)
            {
                Place(item, ground);
                return;
            }
            Selected = Pick(ground)?.Name;
            if (Selected is not null)
            {
                _dragging = true;
                _dragOffset = Document.Find(Selected)!.Position - ground;
            }
        }
        if (_dragging && Selected is { } name && Document.Find(name) is { } e && GroundAt(pointer.Position) is { } to)
        {
            // While the button is held the object follows the pointer on screen; the file changes once, on release.
            var (position, _) = Snap(LevelPlan.KindOf(e.Template), to + _dragOffset, e);
            if (Level?.Find(name) is { } live && e.Indent == 2) live.Transform.Position = position;
            if (pointer.Up || !pointer.Held)
            {
                _dragging = false;
                if (Vector3.DistanceSquared(position, e.Position) > 1e-6f) Move(name, to + _dragOffset);
            }
        }
        else if (!pointer.Held) _dragging = false;
    }

    // The element nearest the ground point, within reach of a click.
    private PlacedElement? Pick(Vector3 ground)
    {
        PlacedElement? best = null;
        var bestDistance = 1.2f * 1.2f;
        foreach (var e in Document.Elements)
        {
            var d = Vector2.DistanceSquared(new Vector2(e.Position.X, e.Position.Z), new Vector2(ground.X, ground.Z));
            if (d < bestDistance)
            {
                best = e;
                bestDistance = d;
            }
        }
        return best;
    }
}

/// <summary>What the editor is doing.</summary>
public enum EditorMode
{
    Edit,
    Ride,
}
