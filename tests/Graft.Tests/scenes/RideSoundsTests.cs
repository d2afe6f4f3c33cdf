using Bramble;
using Graft.Launch;
using Loam.Audio;
using Loam.Devices;

namespace Graft.Tests.scenes;

/// <summary>What a ride of the shipped game sounds like, read from the recording device's log.</summary>
public sealed class RideSoundsTests
{
    // Rumble requests by frame, to hold each contact's sound against its haptic effect.
    private sealed class FrameRumble(Loam.Engine engine) : IRumble
    {
        public List<int> Frames { get; } = new();
        public bool IsAvailable => true;
        public void Play(float strength, float seconds) => Frames.Add(engine.Time.FrameCount);
        public void Stop() { }
    }

    private static (ShippedGame Game, RecordingAudioDevice Log, FrameRumble Rumble) Open(int level, int seed)
    {
        Rand.Seed(seed);
        var g = new ShippedGame(beforeBoot: d => d.SetDataMain(DataMainPeremen.nLevel, level, false));
        var log = new RecordingAudioDevice();
        g.Engine.Audio.Device = log;
        var rumble = new FrameRumble(g.Engine);
        g.Engine.Rumble = rumble;
        return (g, log, rumble);
    }

    private static readonly string[] TrackSounds =
        ["sounds/track/drop.wav", "sounds/track/saw.wav", "sounds/track/color_gate.wav", "sounds/track/ball.wav", "sounds/track/topper.wav", "sounds/track/toxic.wav"];

    [Fact]
    public void ACarefulRideIsHeardContactByContactAndEndsInTheFanfareAndStars()
    {
        var (g, log, rumble) = Open(level: 4, seed: 4);
        using var _ = g;
        Assert.True(g.RunUntilLevelShows());
        var colourGates = g.Level.FindAll<Sub_color>().Count;
        var music = Assert.Single(log.Played("sounds/music/autumn.wav"));
        Assert.Equal((AudioBus.Music, true), (music.Bus, music.Loop));
        Assert.Equal(1f, g.Engine.Audio.Music.Fade);               // the cover has cleared, and the music with it

        Assert.True(g.Ride(Autoplay.CarefulPlayer, 90f));
        g.Host.RunSeconds(4f);                                      // the stars pop after the verdict
        var outcome = g.Outcome;
        Assert.True(outcome.Won, outcome.ToString());

        Assert.Equal(2, log.Played("sounds/track/saw.wav").Count);
        Assert.Equal(colourGates, log.Played("sounds/track/color_gate.wav").Count);
        Assert.Equal(outcome.Drops, log.Played("sounds/track/drop.wav").Count);
        Assert.Equal(outcome.Balls, log.Played("sounds/track/ball.wav").Count);
        Assert.Single(log.Played("sounds/track/topper.wav"));
        Assert.Empty(log.Played("sounds/track/toxic.wav"));
        Assert.Single(log.Played("sounds/track/finish.wav"));

        // Every contact's sound plays in the frame of its haptic effect.
        foreach (var r in log.Records.Where(r => TrackSounds.Contains(r.Sound)))
            Assert.Contains(r.Frame, rumble.Frames);

        // Drops taken in a row climb; the climb stops at an octave.
        var pitches = log.Played("sounds/track/drop.wav").Select(r => r.Pitch).ToList();
        Assert.Contains(pitches, p => p > 1.05f);
        Assert.All(pitches, p => Assert.InRange(p, 1f, 2.0001f));

        Assert.Single(log.Played("sounds/ui/win.wav"));
        Assert.Empty(log.Played("sounds/ui/lose.wav"));
        var stars = log.Records.Where(r => r.Sound == "sounds/ui/star_pop.wav" && r.Bus == AudioBus.Interface).ToList();
        Assert.Equal(3, stars.Count);
        Assert.True(stars[0].Pitch < stars[1].Pitch && stars[1].Pitch < stars[2].Pitch);
    }

    [Fact]
    public void ACarelessRideHearsEveryToxicPatchAndTheLossAndTheButtonClicks()
    {
        var (g, log, _) = Open(level: 3, seed: 3);
        using var __ = g;
        Assert.True(g.RunUntilLevelShows());
        Assert.True(g.Ride(Autoplay.CarelessPlayer, 90f));
        var outcome = g.Outcome;
        Assert.True(outcome.Lost, outcome.ToString());
        Assert.Equal(outcome.Toxic, log.Played("sounds/track/toxic.wav").Count);
        Assert.Single(log.Played("sounds/ui/lose.wav"));
        Assert.Empty(log.Played("sounds/ui/win.wav"));
        Assert.DoesNotContain(log.Records, r => r.Sound == "sounds/ui/star_pop.wav");

        g.Host.RunSeconds(3f);
        g.Tap(g.Get<Loam.UI.RectTransform>("LostScreen/BG/Button"));
        var click = Assert.Single(log.Played("sounds/ui/click.wav"));
        Assert.Equal(AudioBus.Interface, click.Bus);

        // The button reopens the level behind the cover: the music fades out with it and back in after.
        Assert.True(g.Host.RunUntil(() => g.Engine.Audio.Music.Fade < 0.5f, 120));
        Assert.True(g.RunUntilLevelShows());
        Assert.Equal(1f, g.Engine.Audio.Music.Fade);
        Assert.Single(log.Played("sounds/music/orchard.wav"));     // the same level's track plays on, not again
    }

    [Theory]
    // seconds between contacts, then the kinds: a run of drops climbs a semitone a drop; a gap or another element starts again
    [InlineData(0.3f, "ddd", new[] { 0f, 1f, 2f })]
    [InlineData(2.0f, "ddd", new[] { 0f, 0f, 0f })]
    [InlineData(0.3f, "ddbdd", new[] { 0f, 1f, -1f, 0f, 1f })]
    [InlineData(0.1f, "dddddddddddddddd", new[] { 0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f, 11f, 12f, 12f, 12f, 12f })]
    public void DropsInARowClimbInPitch(float gap, string kinds, float[] semitones)
    {
        var collider = new PL_Collider();
        for (var i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i] == 'd' ? SubManager.TipeSub.waterDrop : SubManager.TipeSub.ball;
            var pitch = collider.ContactPitch(kind, 10.0 + i * gap);
            var expected = semitones[i] < 0 ? 1f : MathF.Pow(2f, semitones[i] / 12f);
            Assert.Equal(expected, pitch, 4);
        }
    }
}
