/*
 * Builds the editor's UI once and from then on only changes its texts, colours and visibility. The
 * constructor puts a canvas in the project scene and hangs the palette buttons, plan panel and
 * status bar from one root, using the Element, AddImage and AddText helpers. A button click
 * reaches the editor only through its Armed property. Everything else is pulled the other way:
 * LevelEditor calls Refresh at the end of its update, and that reads the editor's state afresh.
 * Dispose destroys the root.
 */
using System.Numerics;
using Loam;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Editor;

/// <summary>
/// The editor's screen over the level: the palette down the left (a button per element, the armed one lit), the
/// level plan's counts at the top right (red where the level is off its row), the news line and the keys at the
/// bottom. It lives in the project scene, so it outlives every rebuild of the level.
/// </summary>
internal sealed class EditorOverlay : IDisposable
{
    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly Color Lit = Color.FromHex("#43A047");
    private static readonly Color Off = Color.FromHex("#E53935");

    private readonly LevelEditor _editor;
    private readonly SceneObject _root;
    /// <summary>
    /// Pairs each item with its button's background, which Refresh recolours and hides.
    /// </summary>
    private readonly List<(PaletteItem Item, Image Back)> _palette = [];
    private readonly Text _plan;
    private readonly Text _status;
    private readonly Image _planBack;

    public EditorOverlay(Engine engine, LevelEditor editor)
    {
        _editor = editor;
        var scene = engine.ProjectScene;
        _root = scene.CreateObject("Editor");
        var canvas = _root.AddComponent<Canvas>();
        // During a ride the level's own canvases are on as well; the high order draws this one
        // over those with a lower order.
        canvas.SortingOrder = 30000;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var panel = UiSprites.RoundedRectangle(24);

        for (var i = 0; i < PaletteItem.All.Count; i++)
        {
            var item = PaletteItem.All[i];
            // Rows are 84 apart, 76 of button and 8 of gap: the third item (i = 2) sits at y = -16
            // - 168 = -184.
            var rt = Element(_root, item.Label, new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -16 - i * 84), new Vector2(300, 76));
            var back = AddImage(rt, panel, Ink.WithAlpha(0.85f));
            AddText(rt, item.Label, 30, Color.White);
            var button = rt.SceneObject.AddComponent<Button>();
            button.TargetGraphic = back;
            // Clicking the armed item again disarms it. The item is declared inside the loop, so
            // each handler keeps its own.
            button.OnClick.AddListener(() => editor.Armed = editor.Armed == item ? null : item);
            _palette.Add((item, back));
        }

        var plan = Element(_root, "Plan", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -16), new Vector2(420, 330));
        _planBack = AddImage(plan, panel, Ink.WithAlpha(0.85f));
        // The editor ignores presses over UI, so a panel that only shows text must not catch the
        // pointer.
        _planBack.RaycastTarget = false;
        _plan = AddText(plan, "", 28, Color.White);
        _plan.HorizontalAlignment = HorizontalAlignment.Left;
        _plan.RectTransform.Stretch(left: 20, right: 20, top: 14, bottom: 14);

        var bottom = Element(_root, "Status", new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, Vector2.Zero);
        // Element pins both anchors to one corner; spreading them along the bottom edge makes a
        // width delta of 0 mean the full screen width.
        bottom.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        bottom.SizeDelta = new Vector2(0, 150);
        var statusBack = AddImage(bottom, null, Ink.WithAlpha(0.8f));
        statusBack.RaycastTarget = false;
        _status = AddText(bottom, "", 26, Color.White);
        _status.HorizontalAlignment = HorizontalAlignment.Left;
        _status.RectTransform.Stretch(left: 20, right: 20, top: 10, bottom: 10);
    }

    public void Refresh()
    {
        var editing = _editor.Mode == EditorMode.Edit;
        foreach (var (item, back) in _palette)
        {
            back.Color = (_editor.Armed == item ? Lit : Ink).WithAlpha(0.85f);
            // The background's object also carries the button and the label's parent transform, so
            // the whole row disappears during a ride.
            back.SceneObject.SetActive(editing);
        }
        var lines = LevelPlan.Report(_editor.Document, _editor.BuildIndex);
        // One line off its row is enough to turn the panel red; an empty report counts as
        // matching.
        var allMatch = lines.All(l => l.Matches);
        _plan.Value = $"Level {_editor.BuildIndex} plan\n" + string.Join("\n", lines.Select(l => (l.Matches ? "  " : "! ") + l.Line));
        _planBack.Color = (allMatch ? Ink : Off).WithAlpha(0.85f);
        var selected = _editor.Selected is { } s ? $"selected: {s}   " : "";
        var armed = _editor.Armed is { } a ? $"click the road to place: {a.Label}   " : "";
        var unsaved = _editor.Unsaved ? " (unsaved)" : "";
        _status.Value = $"{_editor.File}{unsaved}   {selected}{armed}\n{_editor.Status}\n" +
                        (editing
                            ? "W/S scroll  T view  drag move  R turn  Ctrl+D copy  Del remove  Ctrl+Z/Y undo/redo  Ctrl+S save  B bot ride  P your ride  L line"
                            : "E back to editing");
    }

    public void Dispose()
    {
        if (!_root.IsDestroyed) Scene.Destroy(_root);
    }

    /// <summary>
    /// Both anchors share one point, so the size given is the element's own size rather than a
    /// difference from its parent's.
    /// </summary>
    private static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = parent.Scene!.CreateObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Image AddImage(RectTransform rt, Sprite? sprite, Color color)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // Slicing keeps the rounded corners in shape at any panel size; without a sprite there is
        // only a flat fill.
        image.Type = sprite is null ? ImageType.Simple : ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// The text gets a child object of its own, filling the parent until a caller insets it, and
    /// lets clicks through to the button behind.
    /// </summary>
    private static Text AddText(RectTransform parent, string value, float size, Color color)
    {
        var rt = parent.SceneObject.Scene!.CreateObject("Text", parent.Transform).AddComponent<RectTransform>();
        rt.Stretch();
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
