/*
 * Checks the tweens that move, turn, scale, jump and shake transforms, those that colour
 * materials, and a shake of a plain value read and written through delegates. Tests run a fixture
 * to chosen moments and compare the state with values worked out by hand, mostly under a linear
 * ease so that half the time means half the way. The default fixture steps 0.1 s a frame; tests
 * that look at peaks or single hops choose their own step.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Loam.Tests.Tweening;

public class TransformTweenTests
{
    /// <summary>
    /// Compares by distance, so one tolerance covers the three components together. Angle checks
    /// pass a wider one, since going through quaternions costs more precision.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void MovesInWorldAndLocalSpace()
    {
        var f = new TweenFixture();
        var parent = f.Object("p");
        parent.Position = new Vector3(10, 0, 0);
        var child = f.Scene.CreateObject("c", parent).Transform;
        var other = f.Object("o");

        child.TweenMove(new Vector3(10, 4, 0), 1f);
        other.TweenLocalMove(new Vector3(0, 0, 8), 1f);
        f.Run(1f);
        Near(new Vector3(10, 4, 0), child.Position);
        // The parent stands at x = 10, so the world target (10, 4, 0) is (0, 4, 0) in local terms.
        Near(new Vector3(0, 4, 0), child.LocalPosition);
        Near(new Vector3(0, 0, 8), other.LocalPosition);
    }

    [Fact]
    public void OneAxisMovesLeaveTheOtherAxesToOtherTweens()
    {
        var f = new TweenFixture();
        var t = f.Object();
        t.TweenLocalMoveY(3f, 1f).SetEase(Ease.Linear);
        t.TweenLocalMoveX(-2f, 0.5f).SetEase(Ease.Linear);
        t.TweenMoveZ(6f, 1f).SetEase(Ease.Linear);
        f.Run(0.5f);
        // Three tweens share one position: y and z are half way to 3 and 6, and x has already
        // arrived. A tween that wrote the whole vector would undo the others.
        Near(new Vector3(-2f, 1.5f, 3f), t.LocalPosition);
        f.Run(0.5f);
        Near(new Vector3(-2f, 3f, 6f), t.LocalPosition);
    }

    [Fact]
    public void JumpRisesByItsPowerAtTheTopOfEachHopAndLandsOnTheEnd()
    {
        var f = new TweenFixture(frameSeconds: 0.25f);
        var one = f.Object("one");
        var two = f.Object("two");
        one.TweenLocalJump(new Vector3(4, 0, 0), 1f, 1, 1f).SetEase(Ease.Linear);
        two.TweenJump(new Vector3(0, 2, 0), 0.5f, 2, 1f).SetEase(Ease.Linear);
        f.Run(0.5f);
        Near(new Vector3(2, 1, 0), one.LocalPosition);
        // Half way, the two-hop jump is between its hops, so it is on the straight line at y = 1
        // with no extra height.
        Near(new Vector3(0, 1, 0), two.Position);
        f.Run(0.25f);
        // Three quarters of the way is the top of the second hop: 1.5 on the line plus the power
        // of 0.5.
        Near(new Vector3(0, 1.5f + 0.5f, 0), two.Position);
        f.Run(0.25f);
        Near(new Vector3(4, 0, 0), one.LocalPosition);
        Near(new Vector3(0, 2, 0), two.Position);
    }

    [Fact]
    public void ScalesAndAbsoluteRotations()
    {
        var f = new TweenFixture();
        var t = f.Object();
        t.TweenScale(0.05f, 0.6f);
        t.TweenLocalRotate(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        f.Run(0.5f);
        Assert.Equal(45f, t.LocalEulerAngles.Y, 3);
        f.Run(0.5f);
        Near(new Vector3(0.05f), t.LocalScale);
        Near(new Vector3(0, 90, 0), t.LocalEulerAngles, 1e-3f);

        var world = f.Scene.CreateObject("w", t).Transform;
        world.LocalRotation = Angles.FromEuler(30, 0, 0);
        // The parent is turned by 90 degrees at this point, so ending at the world identity
        // requires a local rotation that cancels it. A dot product close to 1 means the two
        // rotations agree.
        world.TweenRotate(Quaternion.Identity, 0.6f);
        f.Run(0.6f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, world.Rotation) > 0.99999f);
    }

    [Fact]
    public void RelativeRotationTurnsPastHalfAndFullTurns()
    {
        var f = new TweenFixture();
        var t = f.Object();
        t.LocalRotation = Angles.FromEuler(0, 30, 0);
        // A turn of 180 degrees has no single shortest path between its end rotations, so the
        // angles themselves have to be interpolated, on top of the 30 degrees already there.
        t.TweenLocalRotateBy(new Vector3(0, 0, 180), 1f).SetEase(Ease.Linear);
        f.Run(0.5f);
        Near(new Vector3(0, 30, 90), t.LocalEulerAngles, 1e-3f);
        f.Run(0.5f);
        Near(new Vector3(0, 30, 180), t.LocalEulerAngles, 1e-3f);

        var spin = f.Object("spin");
        var seen = new List<float>();
        spin.TweenRotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(spin.EulerAngles.Y));
        f.Run(1f);
        // 36 degrees a frame, all the way round.
        Assert.Equal([36, 72, 108, 144, 180, 216, 252, 288, 324], seen.Take(9).Select(a => MathF.Round(a)));
    }

    [Fact]
    public void SpeedBasedRotationTakesItsDurationFromTheAngle()
    {
        var f = new TweenFixture();
        var t = f.Object();
        var tween = t.TweenLocalRotate(new Vector3(0, 20, 0), 50f).SetSpeedBased().SetEase(Ease.Linear);
        // A speed-based tween gets 50 degrees a second in place of a duration, and cannot know its
        // length until it starts and reads the rotation: 20 / 50 = 0.4 s after the first frame.
        Assert.Equal(0f, tween.Duration);
        f.Frames(1);
        Assert.Equal(0.4f, tween.Duration, 4);
        f.Frames(2);
        Assert.True(tween.IsActive);
        // Five frames make 0.5 s, past the 0.4 s; after three it was still running.
        f.Frames(2);
        Assert.False(tween.IsActive);
        Assert.Equal(20f, t.LocalEulerAngles.Y, 3);

        var move = f.Object("m").TweenLocalMove(new Vector3(3, 4, 0), 10f).SetSpeedBased();
        f.Frames(1);
        // For a move the length is the distance: (3, 4, 0) is 5 long, and 5 / 10 gives 0.5 s.
        Assert.Equal(0.5f, move.Duration, 4);
    }

    [Fact]
    public void MaterialColoursAndAlphas()
    {
        var f = new TweenFixture();
        var m = new Material { Color = new Color(1, 0, 0, 1) };
        m.SetColor("_Tint", Color.Black);
        m.TweenFade(0f, 0.3f);
        m.TweenColor("_Tint", Color.White, 1f).SetEase(Ease.Linear);
        f.Run(0.5f);
        // The fade touches alpha alone and leaves the red as it was.
        Assert.Equal(new Color(1, 0, 0, 0), m.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), m.GetColor("_Tint"));
        m.TweenColor(Color.White, 1.5f);
        // The tint's colour tween still has 0.5 s to run and ends with alpha 1, so the expected
        // 0.25 depends on the fade, created later, having the last word on alpha.
        m.TweenFade("_Tint", 0.25f, 0.5f);
        f.Run(1.5f);
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(new Color(1, 1, 1, 0.25f), m.GetColor("_Tint"));
        // Finished tweens no longer count, so there is nothing left to kill.
        Assert.Equal(0, m.KillTweens());
    }

    [Fact]
    public void ShakeReturnsToItsStartStaysWithinItsStrengthAndFadesOut()
    {
        var f = new TweenFixture(frameSeconds: 0.01f);
        var t = f.Object();
        t.LocalPosition = new Vector3(5, 0, 0);
        var strength = new Vector3(0.5f, 1f, 0f);
        var offsets = new List<Vector3>();
        t.TweenShakePosition(1f, strength, vibrato: 10, randomness: 90f, fadeOut: true)
            .OnUpdate(() => offsets.Add(t.LocalPosition - new Vector3(5, 0, 0)));
        f.Run(1f);
        Assert.Equal(new Vector3(5, 0, 0), t.LocalPosition);
        // The limits hold per axis, with a hair of room for rounding; z has no strength and must
        // not move at all.
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 0.5f + 1e-5f && MathF.Abs(o.Y) <= 1f + 1e-5f && o.Z == 0f));
        // Compares the largest swing of the first 30 frames with that of the frames after the
        // 70th, as the random points make single offsets unpredictable.
        var early = offsets.Take(30).Max(o => MathF.Abs(o.Y));
        var late = offsets.Skip(70).Max(o => MathF.Abs(o.Y));
        Assert.True(late < early, $"late swings {late} should be smaller than early ones {early}");
    }

    [Fact]
    public void ShakeWithoutRandomnessOrFadeSwingsFullyToAlternateSides()
    {
        var f = new TweenFixture(frameSeconds: 0.05f);
        var t = f.Object();
        t.TweenShakeScale(1f, new Vector3(0.2f), vibrato: 10, randomness: 0f, fadeOut: false);
        var peaks = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            f.Frames(1);
            // Two frames of 0.05 s make one point of the shake, so odd indices sit on the peaks.
            if (i % 2 == 1) peaks.Add(t.LocalScale.X);
        }
        // Points every 0.1 s: 1.2, 0.8, 1.2, ... and back to 1 at the end.
        Assert.Equal([1.2f, 0.8f, 1.2f, 0.8f, 1.2f, 0.8f, 1.2f, 0.8f, 1.2f, 1f], peaks.Select(p => MathF.Round(p, 3)));
        Assert.Equal(Vector3.One, t.LocalScale);

        var r = f.Object("r");
        r.TweenShakeRotation(0.5f, new Vector3(0, 10, 0), randomness: 0f, fadeOut: false);
        f.Run(0.1f);
        // With the vibrato left at its default, the first 0.1 s frame already reaches the first
        // peak at full strength.
        Assert.Equal(10f, r.LocalEulerAngles.Y, 3);
    }

    private sealed class Point
    {
        public Vector3[] Slots = new Vector3[2];
        public int Index;
        /// <summary>
        /// Both delegates look up Index on each call and get their Point passed in, so they capture
        /// nothing and can be shared by several points.
        /// </summary>
        public static readonly Func<Point, Vector3> Get = static p => p.Slots[p.Index];
        public static readonly Action<Point, Vector3> Set = static (p, v) => p.Slots[p.Index] = v;
    }

    [Fact]
    public void AValueShakeSwingsAroundTheValueItStartsFromAndCanBeKilledInPlace()
    {
        var f = new TweenFixture(frameSeconds: 0.25f);
        var point = new Point { Index = 1 };
        point.Slots[1] = new Vector3(2, 0, 3);
        var shake = Tween.Shake(point, Point.Get, Point.Set, 4f, new Vector3(0, 0.1f, 0), vibrato: 1, randomness: 0f, fadeOut: false);
        // One point per second, alternating sides: peaks at 1 s and 2 s, straight runs between them.
        f.Frames(4);
        Assert.Equal(new Vector3(2, 0.1f, 3), point.Slots[1]);
        f.Frames(2);
        Assert.Equal(2f, point.Slots[1].X);
        // At 1.5 s the value is half way between the peaks at +0.1 and -0.1, back at its starting
        // height.
        Assert.Equal(0f, point.Slots[1].Y, 5);
        f.Frames(2);
        Assert.Equal(-0.1f, point.Slots[1].Y, 5);
        // The other slot proves that the writes went only through the index.
        Assert.Equal(Vector3.Zero, point.Slots[0]);

        shake.Kill();
        var held = point.Slots[1];
        f.Frames(8);
        // A kill leaves the value where it was, at the lower peak, and does not return it to the
        // start.
        Assert.Equal(held, point.Slots[1]);
        Assert.Throws<InvalidOperationException>(() => Tween.Shake(point, Point.Get, Point.Set, 1f, Vector3.One).SetTarget(null));
    }
}
