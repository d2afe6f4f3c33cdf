/*
 * Checks two things canvases remember: which canvas is the root of a tree, and where a root was
 * placed. Rig builds a nested pair, Outer above Inner, and a lone root, Side, under a moved and
 * unevenly scaled parent. Root tests read the roots first, make a change and compare at once with
 * Climb, which walks the parents anew. Place tests run one frame after the change and then expect
 * the root back in its place on the screen.
 */
using System.Numerics;
using Loam.Scenes;
using Loam.UI;

namespace Loam.Tests.UI;

/// <summary>
/// Which canvas is a tree's root is kept between frames, and so is a root found in its place: after every change
/// that can move either, the answer is the one worked out from scratch.
/// </summary>
public class CanvasRootTests
{
    private sealed class Rig
    {
        public readonly UiFixture Ui = new(540, 960);
        public readonly Canvas Outer, Inner, Side;
        public readonly SceneObject Holder, Stand;

        public Rig()
        {
            Outer = Ui.Canvas("Outer");
            Holder = Ui.Scene.CreateObject("Holder", Outer.Transform);
            Inner = Ui.Scene.CreateObject("Inner", Holder.Transform).AddComponent<Canvas>();
            Stand = Ui.Scene.CreateObject("Stand");
            // An offset and uneven scale on the parent mean that Side is placed correctly only if
            // both are cancelled out in its own transform.
            Stand.Transform.Position = new Vector3(30, -20, 5);
            Stand.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
            Side = Ui.Scene.CreateObject("Side", Stand.Transform).AddComponent<Canvas>();
            _ = Side.RectTransform;
            Ui.Host.Run(2);
        }
    }

    // The definition: the top-most enabled canvas on an ancestor, or the canvas itself.
    private static Canvas Climb(Canvas canvas)
    {
        var root = canvas;
        // The climb goes on to the top and overwrites its result, so the highest enabled canvas
        // wins and a disabled one in between is passed over. Whether an object is active plays no
        // part. With no enabled canvas above, the result is the canvas itself, even if disabled.
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) root = c;
        return root;
    }

    public static TheoryData<string> RootChanges => new()
    {
        "outer switched off", "outer switched off on a hidden object", "outer asked to go", "inner moved out",
        "a canvas added above the side one", "outer switched off and on again",
    };

    [Theory]
    [MemberData(nameof(RootChanges))]
    public void TheKeptRootFollowsEveryChangeThatMovesIt(string change)
    {
        var rig = new Rig();
        Canvas[] all = [rig.Outer, rig.Inner, rig.Side];
        // Reading the roots here makes each canvas settle on an answer before the change.
        // Otherwise the later read could be a first one and prove nothing.
        var before = all.Select(c => c.RootCanvas).ToArray();
        Assert.Same(rig.Outer, before[1]);
        switch (change)
        {
            case "outer switched off": rig.Outer.Enabled = false; break;
            case "outer switched off on a hidden object":
                // Hiding the object leaves the root as it is by Climb's rule. The disabling that
                // follows does move it, and has to be noticed although the object is already
                // inactive.
                rig.Outer.SceneObject.SetActive(false);
                rig.Outer.Enabled = false;
                break;
            case "outer asked to go": Scene.Destroy(rig.Outer); break;
            case "inner moved out": rig.Inner.Transform.SetParent(null); break;
            case "a canvas added above the side one": rig.Stand.AddComponent<Canvas>(); break;
            case "outer switched off and on again":
                rig.Outer.Enabled = false;
                // Reading in between makes Inner settle on itself as root, an answer that enabling
                // Outer again has to throw away.
                _ = rig.Inner.IsRoot;
                rig.Outer.Enabled = true;
                break;
        }
        // No frame runs after the change, so the roots must be right immediately.
        var after = all.Select(c => c.RootCanvas).ToArray();
        for (var i = 0; i < all.Length; i++)
        {
            Assert.Same(Climb(all[i]), after[i]);
            Assert.Equal(ReferenceEquals(after[i], all[i]), all[i].IsRoot);
        }
        // Switching off and on again ends where it began, so it alone may leave the roots equal.
        Assert.False(before.SequenceEqual(after) && change != "outer switched off and on again", "the change moved a root");
    }

    public static TheoryData<string> PlaceChanges => new()
    {
        "parent scaled", "parent moved", "moved by hand", "turned by hand", "scaled by hand", "window resized", "pivot moved",
    };

    [Theory]
    [MemberData(nameof(PlaceChanges))]
    public void ARootKeptInPlaceIsPlacedAgainAfterEveryChangeThatMovesIt(string change)
    {
        var rig = new Rig();
        var side = rig.Side;
        var t = side.Transform;
        switch (change)
        {
            case "parent scaled": rig.Stand.Transform.LocalScale = new Vector3(3f, 1f, 2f); break;
            case "parent moved": rig.Stand.Transform.Position += new Vector3(7, 8, 9); break;
            case "moved by hand": t.Position += new Vector3(5, 0, 0); break;
            case "turned by hand": t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            case "scaled by hand": t.LocalScale *= 1.5f; break;
            case "window resized": rig.Ui.Engine.Screen.Width = 800; break;
            case "pivot moved": side.RectTransform.Pivot = new Vector2(0.2f, 0.7f); break;
        }
        rig.Ui.Host.Step();
        var screen = rig.Ui.Engine.Screen;
        // The root sits at the middle of the screen in pixels: (270, 480) at 540 x 960, and (400,
        // 480) once the width is 800.
        AssertNear(new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f), t.Position);
        // The world scale must equal the scale factor whatever the parent has. With a factor of
        // 0.5 under a parent scaled (2, 0.5, 1), the local scale has to be (0.25, 1, 1).
        AssertNear(new Vector3(side.ScaleFactor, side.ScaleFactor, 1f), t.LossyScale);
        Assert.Equal(Quaternion.Identity, t.Rotation);
        // The pivot of a root is driven as well: one set by hand is back at the centre after the
        // frame.
        Assert.Equal(new Vector2(0.5f), side.RectTransform.Pivot);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
