/*
 * Drives an AudioMixer directly, with no engine or device, and checks both the samples it writes
 * and the state of its voices. The tests start synthetic clips, pull stereo frames through the Mix
 * helper and compare them with levels worked out by hand. Mixers and clips both run at 1000 Hz, so
 * at pitch 1 one output frame reads one clip frame. Order matters within a test, because mixing or
 * advancing moves the playing voices on.
 */
using System.Numerics;
using Loam.Audio;

namespace Loam.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// With one value in all samples, an output sample shows the applied gain wherever the clip is
    /// read: 0.5 at half gain comes out as 0.25.
    /// </summary>
    private static SoundClip Constant(float value, int frames, int rate = 1000) =>
        new($"const{value}", Enumerable.Repeat(value, frames).ToArray(), rate);

    private static float[] Mix(AudioMixer mixer, int frames)
    {
        // Two floats per frame, left then right, so frame i is found at 2 * i and 2 * i + 1.
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    [Theory]
    // volume, effects bus, master bus, expected level of a constant 0.5 clip
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 0.5f, 0.125f)]
    [InlineData(1f, 1f, 0f, 0f)]
    public void ALevelIsTheProductOfVolumeBusAndMaster(float volume, float bus, float master, float expected)
    {
        var mixer = new AudioMixer(1000, 4);
        mixer.SetBusVolume(AudioBus.Effects, bus);
        mixer.SetBusVolume(AudioBus.Master, master);
        // Pan 0 leaves both sides whole, so one expected level serves left and right. Third row:
        // 0.5 * 1 * 0.5 * 0.5 = 0.125.
        mixer.Start(Constant(0.5f, 100), AudioBus.Effects, volume, 1f, 0f, loop: false);
        var mixed = Mix(mixer, 10);
        Assert.All(mixed, s => Assert.Equal(expected, s, 0.0001f));
    }

    [Fact]
    public void SoundsAddUpAndPanTakesTheOtherSideDown()
    {
        var mixer = new AudioMixer(1000, 4);
        mixer.Start(Constant(0.25f, 100), AudioBus.Effects, 1f, 1f, -1f, false);
        // Pan 0.5 keeps the right side whole and scales the left by 1 - 0.5, so this clip adds
        // 0.125 left and 0.25 right.
        mixer.Start(Constant(0.25f, 100), AudioBus.Interface, 1f, 1f, 0.5f, false);
        var mixed = Mix(mixer, 4);
        Assert.Equal(0.25f + 0.125f, mixed[0], 0.0001f);         // left: all of the left one, half of the other
        Assert.Equal(0f + 0.25f, mixed[1], 0.0001f);             // right: the hard-left one is gone
    }

    [Theory]
    [InlineData(0.7f, 0.7f)]            // below the knee: untouched
    [InlineData(1f, 0.9523f)]           // loud sounds together: bent below full scale
    [InlineData(1.4f, 0.999f)]
    [InlineData(4f, 1f)]
    public void LoudSumsAreLimitedSmoothlyInsteadOfClipped(float sum, float expected)
    {
        var mixer = new AudioMixer(1000, 8);
        // Four voices share the sum, so no single clip goes above 1 even when the total is 4; it
        // is the mixed total that has to be bent.
        for (var i = 0; i < 4; i++) mixer.Start(Constant(sum / 4f, 100), AudioBus.Effects, 1f, 1f, 0f, false);
        var mixed = Mix(mixer, 2);
        Assert.Equal(expected, mixed[0], 0.001f);
        // The tolerance above would let 1.0005 pass, so the ceiling is checked on its own.
        Assert.True(mixed[0] <= 1f);
    }

    [Fact]
    public void AStereoClipKeepsItsChannelsAndLoopsAcrossItsLastFrame()
    {
        var clip = new SoundClip("wide", [0.1f, -0.1f, 0.3f, -0.3f], 1000, channels: 2);
        var mixer = new AudioMixer(1000, 1);
        // At pitch 0.5 the read positions are 0, 0.5, 1 and 1.5. The last lies between the final
        // frame and the first one, so it gives (0.3 + 0.1) / 2 = 0.2.
        mixer.Start(clip, AudioBus.Effects, 1f, 0.5f, 0f, loop: true);
        var mixed = Mix(mixer, 4);
        // Half speed: frame, half-way, next frame, half-way back round to the first.
        Assert.Equal([0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f, 0.2f, -0.2f], mixed.Select(x => MathF.Round(x, 4)));
    }

    [Fact]
    public void PitchResamplesAndAOneShotEndsWithItsClip()
    {
        // Sample i holds i / 200, so an output level tells which clip frame was read.
        var ramp = new SoundClip("ramp", Enumerable.Range(0, 100).Select(i => i / 200f).ToArray(), 1000);
        var mixer = new AudioMixer(1000, 2);
        var h = mixer.Start(ramp, AudioBus.Effects, 1f, 2f, 0f, false);
        // At pitch 2 the 100 clip frames last 50 output frames, so the clip ends inside this one
        // block of 60.
        var mixed = Mix(mixer, 60);
        Assert.Equal(0.01f, mixed[2], 0.0001f);                  // frame 1 reads clip frame 2
        Assert.Equal(0.49f, mixed[98], 0.0001f);                 // frame 49 reads clip frame 98
        Assert.Equal(0f, mixed[100]);                            // frame 50 is past the end: silence
        Assert.False(mixer.IsPlaying(h));
    }

    [Fact]
    public void ALoopWrapsAndAdvancingWithoutMixingEndsOneShotsOnly()
    {
        var clip = new SoundClip("steps", [0.1f, 0.2f, 0.3f], 1000);
        var mixer = new AudioMixer(1000, 4);
        var loop = mixer.Start(clip, AudioBus.Music, 1f, 1f, 0f, loop: true);
        // Volume 0 keeps this sound out of the levels compared below.
        var once = mixer.Start(clip, AudioBus.Effects, 0f, 1f, 0f, loop: false);
        var mixed = Mix(mixer, 7);
        // Seven frames of a three-frame clip wrap twice; the index 2 * i picks the left side.
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f], Enumerable.Range(0, 7).Select(i => MathF.Round(mixed[2 * i], 4)));
        mixer.Advance(1000);
        Assert.True(mixer.IsPlaying(loop));
        Assert.False(mixer.IsPlaying(once));
    }

    [Fact]
    public void WhenEveryVoiceIsBusyTheOldestOneShotGivesWayAndItsHandleGoesStale()
    {
        // Three voices, to be filled by one loop and two one-shots, so the fourth Start has to
        // take a voice over.
        var mixer = new AudioMixer(1000, 3);
        var clip = Constant(0.1f, 1000);
        var music = mixer.Start(clip, AudioBus.Music, 1f, 1f, 0f, loop: true);
        var first = mixer.Start(clip, AudioBus.Effects, 1f, 1f, 0f, false);
        var second = mixer.Start(clip, AudioBus.Effects, 1f, 1f, 0f, false);
        var third = mixer.Start(clip, AudioBus.Effects, 1f, 1f, 0f, false);

        // The loop is older still but is passed over. Both handles now carry the same index, yet
        // the older one no longer counts as playing, so an index alone does not identify a sound.
        Assert.Equal(first.Index, third.Index);
        Assert.False(mixer.IsPlaying(first));
        mixer.Stop(first);                                        // stale: must not stop the sound now in that voice
        Assert.True(mixer.IsPlaying(third));
        Assert.True(mixer.IsPlaying(music) && mixer.IsPlaying(second));

        var allLooped = new AudioMixer(1000, 1);
        allLooped.Start(clip, AudioBus.Music, 1f, 1f, 0f, loop: true);
        // With nothing but a loop to take from, Start returns a none handle and leaves the loop
        // alone.
        Assert.True(allLooped.Start(clip, AudioBus.Effects, 1f, 1f, 0f, false).IsNone);
    }

    [Fact]
    public void AGainChangeGlidesAcrossTheBlockInsteadOfJumping()
    {
        var mixer = new AudioMixer(1000, 1);
        var h = mixer.Start(Constant(1f, 1000), AudioBus.Effects, 1f, 1f, 0f, loop: true);
        // Lets the voice play a block at full gain first, so the glide below has an old level to
        // start from.
        Mix(mixer, 10);
        mixer.SetVolume(h, 0f);
        var mixed = Mix(mixer, 10);
        for (var i = 1; i < 10; i++) Assert.True(mixed[2 * i] < mixed[2 * (i - 1)]);
        // Index 18 is the left side of frame 9, the last of the block, where the glide has arrived
        // at its target.
        Assert.Equal(0f, mixed[18], 0.0001f);
        // A steady 1 leaves the limiter at about 0.9523, so a first frame above 0.85 is still near
        // the old level.
        Assert.True(mixed[0] > 0.85f);
    }

    [Fact]
    public void AFadeToStopEndsTheSoundOnceSilent()
    {
        var mixer = new AudioMixer(1000, 2);
        var h = mixer.Start(Constant(1f, 1000), AudioBus.Music, 1f, 1f, 0f, loop: true);
        mixer.FadeTo(h, 0f, 1f, stopAtEnd: true);
        // Half of the one-second fade from 1 to 0 gives 0.5. The 0.6 that follows carries it past
        // its end, which frees the voice.
        mixer.UpdateFades(0.5f);
        Assert.Equal(0.5f, mixer.GetGain(h), 0.0001f);
        mixer.UpdateFades(0.6f);
        Assert.False(mixer.IsPlaying(h));
    }

    /// <summary>
    /// Beyond the near distance of 4 the level is 4 / distance, so 8 gives 0.5. At 60 that would
    /// still be about 0.067, but the far limit brings it to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4f, 1f)]
    [InlineData(8f, 0.5f)]
    [InlineData(60f, 0f)]
    [InlineData(100f, 0f)]
    public void DistanceAttenuationIsFullNearFallsInverselyAndReachesSilence(float distance, float expected) =>
        Assert.Equal(expected, AudioMixer.Attenuation(distance, 4f, 60f), 0.0001f);

    [Fact]
    public void APlacedSoundIsPannedTowardItsSideAndQuieterFarAway()
    {
        var mixer = new AudioMixer(1000, 2);
        var near = mixer.Start(Constant(1f, 100), AudioBus.Effects, 1f, 1f, 0f, false);
        mixer.SetSpatial(near, new Vector3(2, 0, 0), 4f, 60f);
        var far = mixer.Start(Constant(1f, 100), AudioBus.Effects, 1f, 1f, 0f, false);
        mixer.SetSpatial(far, new Vector3(0, 0, 30), 4f, 60f);
        // The listener is at the origin with X to its right. The near sound is 2 away, inside the
        // full-level distance of 4; the far one is 30 away, where 4 / 30 is about 0.13.
        mixer.UpdateSpatial(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(1f, mixer.GetGain(near), 0.0001f);
        Assert.True(mixer.GetGain(far) is > 0f and < 0.2f);
        var mixed = Mix(mixer, 1);
        Assert.True(mixed[1] > mixed[0]);                        // the near one is on the right
    }
}
