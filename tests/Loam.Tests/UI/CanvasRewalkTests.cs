/*
 * Compares what canvases keep between frames with what a forced walk or a direct search gives. The
 * nested Screen class builds a small tree and lets it settle, and its State method turns the
 * canvases' items and the elements' positions into text. Tests make one change, run frames, and
 * compare that text, the walk counters or the selectable kept for each graphic. MarkStale forces
 * the walk used as the reference, so it has to come after the kept state has been recorded.
 */
using System.Numerics;
using Loam.Scenes;
using Loam.UI;

namespace Loam.Tests.UI;

/// <summary>
/// A canvas lays out and gathers its tree again only when something in it changed: frames in which nothing did cost
/// no walk, and after any change the canvas holds exactly what a walk from scratch gives.
/// </summary>
public class CanvasRewalkTests
{
    /// <summary>A screen with a group, a stretched panel holding two images and a button, and a second canvas.</summary>
    private sealed class Screen
    {
        public readonly UiFixture Ui = new(540, 960);
        public readonly Canvas Canvas;
        public readonly Canvas Other;
        public readonly CanvasGroup Group;
        public readonly RectTransform Panel;
        public readonly Image Back, Icon;
        public readonly Button Button;

        public Screen()
        {
            Canvas = Ui.Canvas("Canvas");
            Other = Ui.Canvas("Other", sortingOrder: 5);
            Panel = UiFixture.Element(Canvas, "Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(10, 20), new Vector2(600, 400));
            Group = Panel.SceneObject.AddComponent<CanvasGroup>();
            Back = UiFixture.ImageAt(Panel, "Back", new Vector2(300, 200), new Vector2(600, 400));
            // Replaces the fixed placement given above with a 10 unit inset on each side, so Back
            // has to follow when the panel is resized.
            Back.RectTransform.Stretch(10, 10, 10, 10);
            Icon = UiFixture.ImageAt(Panel, "Icon", new Vector2(100, 100), new Vector2(50, 50));
            Button = UiFixture.ButtonAt(Panel, "Button", new Vector2(400, 100), new Vector2(120, 60), []);
            // Lets layout and gathering finish, so that tests start from a settled state and the
            // walks of building it are not counted against them.
            Ui.Host.Run(2);
        }

        /// <summary>What the canvases hold and where every element stands.</summary>
        public string State()
        {
            var text = new System.Text.StringBuilder();
            foreach (var c in new[] { Canvas, Other })
            {
                text.Append(c.Name).Append(':');
                // Items are written in list order, so a change of sibling order shows up even when
                // no element moves. Alpha and the two flags show whether a change to a group has
                // reached the items.
                foreach (var item in c.Items) text.Append($" {item.Graphic.Name}({item.Alpha:0.##},{item.Interactable},{item.BlocksRaycasts})");
                text.Append('\n');
            }
            // These four are listed whether or not a canvas holds them, so the layout of a hidden
            // or moved element is compared as well. After a destroy case this still reads the
            // icon's RectTransform, which therefore has to stay readable.
            foreach (var rt in new[] { Panel, Back.RectTransform, Icon.RectTransform, Button.GetComponent<RectTransform>()! })
                text.Append($"{rt.Name} {rt.Transform.Position.X:0.##},{rt.Transform.Position.Y:0.##} {rt.Size.X:0.##}x{rt.Size.Y:0.##}\n");
            return text.ToString();
        }
    }

    [Fact]
    public void FramesInWhichNothingChangedWalkNoCanvas()
    {
        var s = new Screen();
        // The counters have already grown while the screen was built, so only differences from
        // this sum count. Adding both canvases also catches a walk of the one that was not
        // touched.
        var walks = s.Canvas.Walks + s.Other.Walks;
        s.Ui.Host.Run(30);
        // Setting values the elements already have changes nothing either.
        s.Group.Alpha = s.Group.Alpha;
        s.Icon.RectTransform.AnchoredPosition = s.Icon.RectTransform.AnchoredPosition;
        // Back is already stretched between these anchors, so this too writes what is there.
        s.Back.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        s.Ui.Host.Run(30);
        Assert.Equal(walks, s.Canvas.Walks + s.Other.Walks);

        s.Icon.RectTransform.SizeDelta = new Vector2(70, 70);
        s.Ui.Host.Run(3);
        // One change costs one walk in all: three frames pass, but the canvas walks once and the
        // other canvas not at all.
        Assert.Equal(walks + 1, s.Canvas.Walks + s.Other.Walks);
    }

    public static TheoryData<string> Changes => new()
    {
        "group alpha", "group blocks", "group interactable", "image disabled", "image enabled again", "object hidden", "panel shown again",
        "image added", "image destroyed", "object destroyed", "reordered", "moved to the other canvas",
        "panel resized", "panel re-anchored", "pivot moved", "written into the transform",
        "screen resized", "canvas scaled", "group added", "changed while disabled",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAChangeTheCanvasHoldsWhatAWalkFromScratchGives(string change)
    {
        var s = new Screen();
        var before = s.State();
        switch (change)
        {
            case "group alpha": s.Group.Alpha = 0.4f; break;
            case "group blocks": s.Group.BlocksRaycasts = false; break;
            case "group interactable": s.Group.Interactable = false; break;
            case "image disabled": s.Icon.Enabled = false; break;
            case "image enabled again":
                // The canvas must first run a frame without the icon and drop it. The baseline is
                // then taken again, because the state after enabling may equal the one the test
                // began with.
                s.Icon.Enabled = false;
                s.Ui.Host.Step();
                before = s.State();
                s.Icon.Enabled = true;
                break;
            case "object hidden": s.Icon.SceneObject.SetActive(false); break;
            case "panel shown again":
                s.Panel.SceneObject.SetActive(false);
                s.Ui.Host.Step();
                // Resized while hidden, so the new size has to be picked up when the panel is
                // shown again. The baseline is read after the resize, leaving the showing itself
                // as the change under test.
                s.Panel.SizeDelta = new Vector2(300, 200);
                before = s.State();
                s.Panel.SceneObject.SetActive(true);
                break;
            case "image added": UiFixture.ImageAt(s.Panel, "New", new Vector2(50, 50), new Vector2(20, 20)); break;
            case "image destroyed": Scene.Destroy(s.Icon); break;
            case "object destroyed": Scene.Destroy(s.Icon.SceneObject); break;
            case "reordered": s.Icon.Transform.SetSiblingIndex(0); break;
            // Passing false keeps the local values instead of the world position, so the icon
            // takes its place from the new parent. Both canvases are affected: one loses the item,
            // the other gains it.
            case "moved to the other canvas": s.Icon.Transform.SetParent(s.Other.Transform, false); break;
            case "panel resized": s.Panel.SizeDelta = new Vector2(300, 200); break;
            case "panel re-anchored": s.Panel.SetAnchors(new Vector2(0.2f), new Vector2(0.2f)); break;
            case "pivot moved": s.Panel.Pivot = Vector2.Zero; break;
            // Goes past the RectTransform and its anchored position, so the canvas has to notice a
            // write made straight to the transform.
            case "written into the transform": s.Icon.Transform.Position += new Vector3(30, -20, 0); break;
            case "screen resized": s.Ui.Engine.Screen.Width = 720; break;
            case "canvas scaled": s.Canvas.ReferenceResolution = new Vector2(540, 960); break;
            case "group added": s.Icon.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "changed while disabled":
                // The icon arrives while the receiving canvas is disabled and a frame passes, so
                // the canvas has to find it on being enabled again.
                s.Other.Enabled = false;
                s.Ui.Host.Step();
                s.Icon.Transform.SetParent(s.Other.Transform, false);
                s.Ui.Host.Step();
                s.Other.Enabled = true;
                break;
        }
        s.Ui.Host.Run(2);
        var after = s.State();
        // Without this, a change that has no visible effect would pass the comparison below
        // without testing anything.
        Assert.NotEqual(before, after);

        // Both canvases are walked anew whatever they believe has changed. If the kept state had
        // missed something, the text would now differ from the one recorded before.
        s.Canvas.MarkStale();
        s.Other.MarkStale();
        s.Ui.Host.Step();
        Assert.Equal(s.State(), after);
    }

    [Fact]
    public void APositionWrittenIntoTheTransformStaysAtItsAnchorWhenTheParentIsResizedLater()
    {
        var s = new Screen();
        var icon = s.Icon.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        s.Panel.GetWorldCorners(corners);
        // The icon is anchored at the panel's bottom left corner.
        var offset = icon.Position - corners[0];
        icon.Position += new Vector3(30, -20, 0);
        // A frame has to run between the write and the resize, so that the written position is
        // taken over as the icon's offset from its anchor before the anchor moves.
        s.Ui.Host.Step();

        s.Panel.SizeDelta = new Vector2(300, 200);
        s.Ui.Host.Step();
        // The corners are read again because the resize moved them. The icon must keep its first
        // offset plus the written (30, -20), now measured from the new corner.
        s.Panel.GetWorldCorners(corners);
        Assert.True(Vector3.Distance(corners[0] + offset + new Vector3(30, -20, 0), icon.Position) < 1e-3f, $"{icon.Position} vs {corners[0] + offset}");
    }

    [Theory]
    [InlineData("as built")]
    [InlineData("button disabled")]
    [InlineData("button added")]
    [InlineData("button asked to go")]
    [InlineData("slider made interactable")]
    [InlineData("slider object hidden")]
    [InlineData("moved under the button")]
    public void TheButtonOrSliderKeptForEachGraphicIsTheOneASearchFromItFinds(string change)
    {
        var s = new Screen();
        var row = UiFixture.Element(s.Panel, "Row", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 50));
        var slider = row.SceneObject.AddComponent<Slider>();
        var knob = UiFixture.ImageAt(row, "Knob", new Vector2(10, 10), new Vector2(20, 20));
        var label = UiFixture.ImageAt(s.Button, "Label", new Vector2(10, 10), new Vector2(20, 20));
        // A button on the panel itself lies above the row and the other button, so when a nearer
        // candidate drops out there is still one further up that a search can reach.
        s.Panel.SceneObject.AddComponent<Button>();
        s.Ui.Host.Run(2);
        switch (change)
        {
            case "button disabled": s.Button.Enabled = false; break;
            case "button added": knob.SceneObject.AddComponent<Button>(); break;
            case "button asked to go":
                // A second button on the same object takes over at once.
                s.Button.SceneObject.AddComponent<Button>();
                s.Ui.Host.Step();
                Scene.Destroy(s.Button);
                break;
            case "slider made interactable": slider.Interactable = true; break;
            case "slider object hidden": row.SceneObject.SetActive(false); break;
            case "moved under the button": s.Icon.Transform.SetParent(s.Button.Transform, false); break;
        }
        // The destroyed button is checked without a frame in between, so the kept answer must
        // already be right in the frame of the call. The other changes get one frame to be
        // gathered.
        if (change != "button asked to go") s.Ui.Host.Step();
        var items = s.Canvas.Items;
        // Makes sure the list holds the graphics added here; with an empty list the loop below
        // would check nothing.
        Assert.Contains(items, i => i.Graphic == label);
        // SelectableOf uses the index of Items, so the two must stay in step. A graphic with no
        // selectable passes when both sides give null.
        for (var i = 0; i < items.Count; i++)
            Assert.Same(EventSystem.FindSelectable(items[i].Graphic), s.Canvas.SelectableOf(i));
    }
}
