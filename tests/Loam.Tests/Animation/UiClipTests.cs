/*
 * Checks that clips animate UI elements: anchored position, scale, image colour and canvas group
 * alpha. The first test parses a clip from text with AnimationAssets.ReadClip, without an asset
 * database, and advances the player by hand. The second checks the error for a colour channel
 * whose object has nothing to colour.
 */
using System.Numerics;
using Loam.Animation;
using Loam.Tests.UI;
using Loam.UI;

namespace Loam.Tests.Animation;

public class UiClipTests
{
    [Fact]
    public void TapClipMovesScalesAndFadesAHandOnACanvas()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var tap = UiFixture.Element(canvas, "TapHand", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 200), new Vector2(80));
        var hand = UiFixture.ImageAt(tap, "Hand", Vector2.Zero, new Vector2(80));
        // The alpha channel in the clip has no path, so it acts on the player's own object; the
        // group must therefore sit on the tap and not on the hand.
        var group = tap.SceneObject.AddComponent<CanvasGroup>();
        var player = tap.SceneObject.AddComponent<AnimationPlayer>();
        var clip = AnimationAssets.ReadClip("clips/TapHand.yaml", """
            channels:
              - path: Hand
                property: anchoredPosition
                interpolation: linear
                keys:
                  - [0, 0, 0]
                  - [0.5, 0, -40]
              - path: Hand
                property: localScale
                interpolation: linear
                keys:
                  - [0, 1, 1, 1]
                  - [0.5, 0.5, 0.5, 1]
              - path: Hand
                property: color
                components: a
                interpolation: linear
                keys:
                  - [0, 1]
                  - [0.5, 0]
              - property: alpha
                interpolation: constant
                keys:
                  - [0, 1]
                  - [0.4, 0.5]
            """);
        var ended = false;
        player.Play(clip, speed: 1.5f).Ended += _ => ended = true;
        player.Advance(0.2f); // 0.3 s into the clip
        // 0.3 s of 0.5 s is 0.6 of the way: y is −40 · 0.6 = −24, scale 1 − 0.5 · 0.6 = 0.7 and
        // alpha 1 − 0.6 = 0.4.
        Assert.Equal(new Vector2(0, -24), hand.RectTransform.AnchoredPosition);
        Assert.Equal(0.7f, hand.Transform.LocalScale.X, 4);
        Assert.Equal(0.4f, hand.Color.A, 4);
        // The constant channel does not step to 0.5 before its key at 0.4 s.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector2(100, 200), tap.AnchoredPosition); // the tap's own place is the caller's
        player.Advance(0.2f);
        // The second advance takes the clip to 0.6 s, past its 0.5 s end, where the last values
        // hold.
        Assert.True(ended);
        Assert.Equal(0.5f, group.Alpha);
    }

    [Fact]
    public void AColourChannelOnAnObjectWithoutRendererOrGraphicIsAnError()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var player = canvas.SceneObject.AddComponent<AnimationPlayer>();
        var clip = new AnimationClip("c").Add(new ClipChannel("", "color", Curve.Constant(0, 1, 1)));
        var e = Assert.Throws<InvalidOperationException>(() => player.Play(clip));
        // The object itself is found; the failure is that it has no component which could take a
        // colour.
        Assert.Contains("nothing of that kind", e.Message);
    }
}
