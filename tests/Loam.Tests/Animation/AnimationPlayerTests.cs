/*
 * Plays clips through an AnimationPlayer on a small Rig and checks the pose, weights and end
 * events that come out. Time moves in two ways: Player.Advance pushes the player by an exact
 * number of seconds, while Host.Run goes through the engine's frame loop at 0.1 s a frame. Play
 * writes the first pose at once, so some tests read the arm before time has moved. The tests build
 * a fresh Rig each, so no state passes between them.
 */
using System.Numerics;
using Loam.Animation;
using Loam.Rendering;

namespace Loam.Tests.Animation;

public class AnimationPlayerTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.75f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(3f, 4f)] // ended: holds the last pose
    public void SamplesTheChildFoundByPathAtAndBetweenKeys(float time, float x)
    {
        var rig = new Rig();
        // The clip runs x from 0 to 4 in one second, so x is four times the clip time until the
        // end: 0.75 s gives 3.
        rig.Player.Play(Rig.MoveX("move", 0, 4));
        rig.Player.Advance(time);
        Assert.Equal(x, rig.ArmX, 4);
    }

    [Fact]
    public void LoopingClipWrapsAndNeverEnds()
    {
        var rig = new Rig();
        var ended = 0;
        rig.Player.ClipEnded += _ => ended++;
        var state = rig.Player.Play(Rig.MoveX("loop", 0, 4, loop: true));
        rig.Player.Advance(1.25f);
        // 1.25 s wraps to 0.25 s in the one-second clip, and 4 · 0.25 = 1.
        Assert.Equal(1f, rig.ArmX, 4);
        rig.Player.Advance(10f);
        // Ten whole rounds later the time is 11.25 s, the same place in the loop. One digit less
        // is compared because float error grows with the time.
        Assert.Equal(1f, rig.ArmX, 3);
        Assert.True(state.IsPlaying);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void NonLoopingClipReportsItsEndOnceThroughTheFrameLoop()
    {
        var rig = new Rig();
        var clip = Rig.MoveX("tap", 0, 4, length: 0.5f);
        var state = rig.Player.Play(clip, speed: 2f); // 0.25 s of play at 0.1 s frames
        var ends = new List<int>();
        state.Ended += _ => ends.Add(rig.Host.Engine.Time.FrameCount);
        var playerEnds = 0;
        // Assert.Same ties the player's event to the very state that Play returned, so both events
        // report one object.
        rig.Player.ClipEnded += s => { playerEnds++; Assert.Same(state, s); };
        rig.Host.Run(2);
        // After two frames the clip stands at 2 · 0.1 · 2 = 0.4 s, still short of its 0.5 s
        // length.
        Assert.Empty(ends);
        Assert.True(rig.Player.IsPlayingClip(clip));
        rig.Host.Run(5);
        // The third frame carries the clip from 0.4 s to 0.6 s, past the end. The four frames run
        // after that must not add a second entry.
        Assert.Equal([3], ends);
        Assert.Equal(1, playerEnds);
        Assert.True(state.HasEnded);
        Assert.False(rig.Player.IsPlaying);
        Assert.Equal(4f, rig.ArmX, 4);

        // Played again from the start, it can end again.
        rig.Player.Play(clip);
        Assert.Equal(0f, rig.ArmX, 4);
        // Play on a known clip gives back the same state object and resets it, which is why the
        // old variable shows the change and its Ended handler is still attached.
        Assert.False(state.HasEnded);
        // Six frames are 0.6 s, enough for the 0.5 s clip to finish at speed 1.
        rig.Host.Run(6);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void AnEndHandlerCanStopTheClipAndHideItsObject()
    {
        var rig = new Rig();
        var state = rig.Player.Play(Rig.MoveX("tap", 0, 4, length: 0.2f));
        // The handler runs from inside the player's own update, takes the state out of the active
        // list and switches off the object the player sits on. The player has to survive both
        // changes before that update returns.
        state.Ended += s => { s.Player.Stop(s.Clip); rig.Root.SetActive(false); };
        rig.Host.Run(3);
        Assert.False(rig.Root.ActiveSelf);
        Assert.Empty(rig.Player.ActiveStates);
    }

    [Theory]
    // FixedSpeed and FixedDuration agree on a fade from rest to full.
    [InlineData(FadeMode.FixedSpeed, 0.25f, 0.25f)]
    [InlineData(FadeMode.FixedSpeed, 0.5f, 0.5f)]
    [InlineData(FadeMode.FixedSpeed, 1f, 1f)]
    [InlineData(FadeMode.FixedDuration, 0.25f, 0.25f)]
    [InlineData(FadeMode.FixedDuration, 1f, 1f)]
    public void CrossFadeMovesWeightsLinearlyAndBlendsThePose(FadeMode mode, float time, float weightB)
    {
        var rig = new Rig();
        // Both clips hold one constant x, so the arm's position shows the blend weights alone and
        // the clip time plays no part.
        var a = Rig.MoveX("a", 2, 2, loop: true);
        var b = Rig.MoveX("b", 10, 10, loop: true);
        var sa = rig.Player.Play(a);
        var sb = rig.Player.CrossFade(b, 1f, mode);
        rig.Player.Advance(time);
        Assert.Equal(weightB, sb.Weight, 4);
        Assert.Equal(1f - weightB, sa.Weight, 4);
        // The weights add up to 1 and the pose is their weighted sum: at 0.25 s it is 2 · 0.75 +
        // 10 · 0.25 = 4.
        Assert.Equal(2f * (1f - weightB) + 10f * weightB, rig.ArmX, 3);
        Assert.Same(sb, rig.Player.CurrentState);
        // A state faded out completely is dropped from play, not kept at weight zero.
        if (weightB >= 1f) Assert.False(sa.IsActive);
    }

    [Theory]
    // Fading back from 0.3: at a fixed speed the way back takes 0.7 s, at a fixed duration the whole second.
    [InlineData(FadeMode.FixedSpeed, 0.35f, 0.65f)]
    [InlineData(FadeMode.FixedSpeed, 0.7f, 1f)]
    [InlineData(FadeMode.FixedDuration, 0.5f, 0.65f)]
    [InlineData(FadeMode.FixedDuration, 0.7f, 0.79f)]
    [InlineData(FadeMode.FixedDuration, 1f, 1f)]
    public void InterruptedFadeGoesBackByItsMode(FadeMode mode, float timeBack, float weightA)
    {
        var rig = new Rig();
        var a = Rig.MoveX("a", 0, 0, loop: true);
        var b = Rig.MoveX("b", 1, 1, loop: true);
        var sa = rig.Player.Play(a);
        var sb = rig.Player.CrossFade(b, 1f, mode);
        // The fade is cut off at 0.7 s, leaving a at 0.3 and b at 0.7. Both modes start the way
        // back from these weights.
        rig.Player.Advance(0.7f);
        Assert.Equal(0.3f, sa.Weight, 4);
        var timeOfA = sa.Time;
        rig.Player.CrossFade(a, 1f, mode);
        Assert.Equal(timeOfA, sa.Time); // still in: keeps its time
        rig.Player.Advance(timeBack);
        // Fixed speed adds 1 per second: 0.3 + 0.35 = 0.65 after 0.35 s. Fixed duration spreads
        // the missing 0.7 over the full second: 0.3 + 0.7 · 0.5 = 0.65 after 0.5 s, and 0.3 + 0.7
        // · 0.7 = 0.79 after 0.7 s.
        Assert.Equal(weightA, sa.Weight, 3);
        Assert.Equal(1f - weightA, sb.Weight, 3);
    }

    [Fact]
    public void PropertyOnlyTheOldClipAnimatesBlendsBackToItsRestPose()
    {
        var rig = new Rig();
        // This has to come before Play, which overwrites y with 1; the 5 set here is the rest
        // value the fade returns to.
        rig.Arm.Transform.LocalPosition = new Vector3(0, 5, 0);
        var a = new AnimationClip("a") { Length = 1, Loop = true }
            .Add(new ClipChannel("Body/Arm", "localPosition", null, Curve.Constant(0, 1, 1)));
        var b = new AnimationClip("b") { Length = 1, Loop = true }
            .Add(new ClipChannel("Body", "localScale", Curve.Constant(0, 1, 2)));
        rig.Player.Play(a);
        Assert.Equal(1f, rig.Arm.Transform.LocalPosition.Y, 4);
        rig.Player.CrossFade(b, 1f);
        rig.Player.Advance(0.5f);
        // Clip b has no channel for the arm, so the rest pose fills its half: 1 · 0.5 + 5 · 0.5 =
        // 3.
        Assert.Equal(3f, rig.Arm.Transform.LocalPosition.Y, 4); // halfway back to the rest value 5
        Assert.Equal(1.5f, rig.Body.Transform.LocalScale.X, 4);   // halfway from its own rest 1 to 2
        Assert.Equal(1f, rig.Body.Transform.LocalScale.Y, 4);     // not animated: untouched
    }

    [Fact]
    public void RotationsBlendAsRotations()
    {
        var rig = new Rig();
        var a = new AnimationClip("a") { Length = 1, Loop = true }
            .Add(new ClipChannel("Body", "localEulerAngles", null, Curve.Constant(0, 1, 350)));
        var b = new AnimationClip("b") { Length = 1, Loop = true }
            .Add(new ClipChannel("Body", "localEulerAngles", null, Curve.Constant(0, 1, 30)));
        rig.Player.Play(a);
        rig.Player.CrossFade(b, 1f);
        rig.Player.Advance(0.5f);
        // Halfway between −10° and 30° the short way round, not through 190°.
        Assert.Equal(10f, Rig.Euler(rig.Body).Y, 2);
    }

    [Fact]
    public void ColourChannelWritesTheRenderersOwnMaterial()
    {
        var rig = new Rig();
        var shared = new Material("shared") { Color = Color.White };
        var renderer = rig.Body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        // Only the fourth curve is given, so alpha alone is animated and red, green and blue keep
        // the material's values.
        var clip = new AnimationClip("fade") { Length = 1 }
            .Add(new ClipChannel("Body", "color", null, null, null, Curve.Linear(0, 1, 1, 0)));
        rig.Player.Play(clip);
        rig.Player.Advance(0.25f);
        // The renderer's slot now holds a material of its own, so the animated alpha is read from
        // the renderer and not from the shared variable.
        Assert.Equal(0.75f, renderer.SharedMaterials[0].Color.A, 4);
        Assert.Equal(1f, renderer.SharedMaterials[0].Color.R, 4);
        Assert.Equal(1f, shared.Color.A); // the shared material is left alone
    }

    [Fact]
    public void ChannelOnAMissingObjectIsAnErrorNamingClipAndPath()
    {
        var rig = new Rig();
        var clip = new AnimationClip("wave").Add(new ClipChannel("Body/Hand", "localPosition", Curve.Constant(0, 1, 1)));
        var e = Assert.Throws<InvalidOperationException>(() => rig.Player.Play(clip));
        Assert.Contains("wave", e.Message);
        Assert.Contains("Body/Hand", e.Message);
        rig.Player.IgnoreMissingTargets = true;
        var other = new AnimationClip("wave2").Add(new ClipChannel("Body/Hand", "localPosition", Curve.Constant(0, 1, 1)));
        // There is nothing to assert: with the flag set, the same missing path passes if Play does
        // not throw.
        rig.Player.Play(other);
    }

    [Fact]
    public void PlaysItsClipOnStartAndFollowsScaledOrUnscaledTime()
    {
        var rig = new Rig();
        // The clip is assigned before the first frame, and no test code calls Play; the player
        // starts it by itself.
        rig.Player.Clip = Rig.MoveX("idle", 0, 10, length: 10f, loop: true);
        rig.Host.Engine.Time.TimeScale = 0f;
        rig.Host.Run(3);
        Assert.Equal(0f, rig.ArmX, 4);
        rig.Player.UnscaledTime = true;
        rig.Host.Run(3);
        // The curve climbs one unit per second, so three unscaled frames of 0.1 s give 0.3. The
        // three frames at time scale 0 added nothing.
        Assert.Equal(0.3f, rig.ArmX, 3);
    }
}
