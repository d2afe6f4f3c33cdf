using System.Numerics;
using Loam.Scenes;

namespace Loam.Audio;

/// <summary>
/// Sums the playing sounds into one stereo stream: a fixed set of voices (no allocation once made), each reading
/// its clip at its own pitch with linear interpolation, times its volume, its bus, the master bus, its distance
/// attenuation and its fade; gains glide over each mixed block so a change never clicks. Above
/// <see cref="LimiterKnee"/> the sum bends smoothly toward full scale instead of clipping. When every voice is
/// busy, a new sound takes the voice of the oldest one-shot. A device pulls blocks with <see cref="Mix"/>, or,
/// with nothing to play to, lets time pass with <see cref="Advance"/>.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The level above which the mixed sum is softly limited: loud sounds together still stay below full scale.</summary>
    public const float LimiterKnee = 0.8f;

    /// <summary>Voices made when no count is given.</summary>
    public const int DefaultVoices = 96;

    private readonly Voice[] _voices;
    private readonly float[] _busVolume = [1f, 1f, 1f, 1f];
    private long _serial;

    /// <summary>Makes a mixer producing <paramref name="sampleRate"/> frames per second with <paramref name="voices"/> voices.</summary>
    public AudioMixer(int sampleRate = 44_100, int voices = DefaultVoices)
    {
        if (sampleRate is < 1000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (voices < 1) throw new ArgumentOutOfRangeException(nameof(voices));
        SampleRate = sampleRate;
        _voices = new Voice[voices];
        for (var i = 0; i < voices; i++) _voices[i] = new Voice();
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of voices.</summary>
    public int Capacity => _voices.Length;

    /// <summary>Number of voices playing.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>The volume of a bus (0 to 1); <see cref="AudioBus.Master"/> scales every bus.</summary>
    public float GetBusVolume(AudioBus bus) => _busVolume[(int)bus];

    /// <summary>Sets the volume of a bus, clamped to 0..1.</summary>
    public void SetBusVolume(AudioBus bus, float volume) => _busVolume[(int)bus] = Sanitize(volume, 0f, 1f);

    /// <summary>Starts <paramref name="clip"/>; <see cref="SoundHandle.None"/> when every voice holds a looped sound.</summary>
    public SoundHandle Start(SoundClip clip, AudioBus bus, float volume, float pitch, float pan, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var index = FreeVoice();
        if (index < 0 || clip.FrameCount == 0) return SoundHandle.None;
        var v = _voices[index];
        v.Version++;
        if (v.Version == 0) v.Version = 1;
        v.Active = true;
        v.Clip = clip;
        v.Bus = bus;
        v.Volume = Sanitize(volume, 0f, 4f);
        v.Pitch = Sanitize(pitch, 0.05f, 8f);
        v.Pan = Sanitize(pan, -1f, 1f);
        v.Loop = loop;
        v.Cursor = 0;
        v.Serial = ++_serial;
        v.Attenuation = 1f;
        v.Fade = 1f;
        v.FadeTarget = 1f;
        v.FadeRate = 0f;
        v.StopAtFadeEnd = false;
        v.Spatial = false;
        v.Follow = null;
        // Starting at its full gain: a glide from silence would soften every attack.
        v.Applied = -1f;
        return new SoundHandle(index, v.Version);
    }

    /// <summary>True while the sound of <paramref name="handle"/> plays.</summary>
    public bool IsPlaying(SoundHandle handle) => Find(handle) is not null;

    /// <summary>The clip and bus of a playing sound; null clip for a stale handle.</summary>
    public (SoundClip? Clip, AudioBus Bus) Describe(SoundHandle handle) => Find(handle) is { } v ? (v.Clip, v.Bus) : (null, AudioBus.Master);

    /// <summary>Stops the sound of <paramref name="handle"/> at once (a stale handle does nothing).</summary>
    public void Stop(SoundHandle handle)
    {
        if (Find(handle) is { } v) Release(v);
    }

    /// <summary>Stops every sound.</summary>
    public void StopAll()
    {
        foreach (var v in _voices) if (v.Active) Release(v);
    }

    /// <summary>Stops every sound on <paramref name="bus"/>.</summary>
    public void StopBus(AudioBus bus)
    {
        foreach (var v in _voices) if (v.Active && v.Bus == bus) Release(v);
    }

    /// <summary>Sets the volume of a playing sound.</summary>
    public void SetVolume(SoundHandle handle, float volume)
    {
        if (Find(handle) is { } v) v.Volume = Sanitize(volume, 0f, 4f);
    }

    /// <summary>A playing sound's own level, volume × distance attenuation, before buses and fades (0 for a stale handle).</summary>
    public float GetLevel(SoundHandle handle) => Find(handle) is { } v ? v.Volume * v.Attenuation : 0f;

    /// <summary>The volume a playing sound was given (0 for a stale handle).</summary>
    public float GetVolume(SoundHandle handle) => Find(handle)?.Volume ?? 0f;

    /// <summary>Sets the pitch (playback speed) of a playing sound.</summary>
    public void SetPitch(SoundHandle handle, float pitch)
    {
        if (Find(handle) is { } v) v.Pitch = Sanitize(pitch, 0.05f, 8f);
    }

    /// <summary>Sets the pan (-1 left, 0 centre, 1 right) of a playing sound.</summary>
    public void SetPan(SoundHandle handle, float pan)
    {
        if (Find(handle) is { } v) v.Pan = Sanitize(pan, -1f, 1f);
    }

    /// <summary>
    /// Glides the fade of a playing sound to <paramref name="target"/> over <paramref name="seconds"/> (of <see cref="UpdateFades"/>);
    /// with <paramref name="stopAtEnd"/> the sound stops once there.
    /// </summary>
    public void FadeTo(SoundHandle handle, float target, float seconds, bool stopAtEnd = false)
    {
        if (Find(handle) is not { } v) return;
        v.FadeTarget = Sanitize(target, 0f, 1f);
        v.StopAtFadeEnd = stopAtEnd;
        if (seconds <= 0f)
        {
            v.Fade = v.FadeTarget;
            v.FadeRate = 0f;
            if (stopAtEnd) Release(v);
            return;
        }
        v.FadeRate = MathF.Abs(v.FadeTarget - v.Fade) / seconds;
        if (v.FadeRate == 0f && stopAtEnd) Release(v);
    }

    /// <summary>The current fade of a playing sound (1 when not fading), or 0 for a stale handle.</summary>
    public float GetFade(SoundHandle handle) => Find(handle)?.Fade ?? 0f;

    /// <summary>Places a sound in the world: it is attenuated and panned from the listener by <see cref="UpdateSpatial"/>.</summary>
    public void SetSpatial(SoundHandle handle, Vector3 position, float minDistance, float maxDistance, Transform? follow = null)
    {
        if (Find(handle) is not { } v) return;
        v.Spatial = true;
        v.WorldPosition = position;
        v.Follow = follow;
        v.MinDistance = MathF.Max(0.01f, minDistance);
        v.MaxDistance = MathF.Max(v.MinDistance + 0.01f, maxDistance);
    }

    /// <summary>Moves a sound placed in the world.</summary>
    public void SetPosition(SoundHandle handle, Vector3 position)
    {
        if (Find(handle) is { Spatial: true } v) v.WorldPosition = position;
    }

    /// <summary>Moves fades on by <paramref name="seconds"/>; sounds that faded out to stop are stopped.</summary>
    public void UpdateFades(float seconds)
    {
        foreach (var v in _voices)
        {
            if (!v.Active || v.FadeRate == 0f) continue;
            var step = v.FadeRate * seconds;
            if (MathF.Abs(v.FadeTarget - v.Fade) <= step)
            {
                v.Fade = v.FadeTarget;
                v.FadeRate = 0f;
                if (v.StopAtFadeEnd) Release(v);
            }
            else v.Fade += v.FadeTarget > v.Fade ? step : -step;
        }
    }

    /// <summary>
    /// Sets the attenuation and pan of the sounds placed in the world from a listener at <paramref name="listener"/>
    /// whose right is <paramref name="right"/>: full up to the near distance, falling to silence at the far one.
    /// </summary>
    public void UpdateSpatial(Vector3 listener, Vector3 right)
    {
        foreach (var v in _voices)
        {
            if (!v.Active || !v.Spatial) continue;
            if (v.Follow is { } f)
            {
                if (f.SceneObject.IsDestroyed) v.Follow = null;
                else v.WorldPosition = f.Position;
            }
            var offset = v.WorldPosition - listener;
            var d = offset.Length();
            v.Attenuation = Attenuation(d, v.MinDistance, v.MaxDistance);
            // Half-way to a side at most: a sound off to the right is still heard in the left ear.
            v.Pan = d > 1e-4f ? Math.Clamp(Vector3.Dot(offset / d, right), -1f, 1f) * 0.5f : 0f;
        }
    }

    /// <summary>The distance attenuation: 1 up to <paramref name="min"/>, an inverse fall after it that reaches 0 at <paramref name="max"/>.</summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        var inverse = min / distance;
        // The inverse law never reaches silence; blend it down to zero over the last stretch.
        var edge = (max - distance) / (max - min);
        return inverse * MathF.Min(1f, edge * 4f);
    }

    /// <summary>The gain a playing sound is mixed at now: volume × bus × master × attenuation × fade (0 for a stale handle).</summary>
    public float GetGain(SoundHandle handle) => Find(handle) is { } v ? Target(v) : 0f;

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next frames of every playing sound.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0) return;
        foreach (var v in _voices)
            if (v.Active) MixVoice(v, stereo, frames);
        for (var i = 0; i < stereo.Length; i++)
        {
            var s = stereo[i];
            var a = MathF.Abs(s);
            if (a > LimiterKnee) stereo[i] = MathF.CopySign(Limit(a), s);
        }
    }

    /// <summary>The soft limiter's curve for a level above the knee: slope 1 at the knee, approaching 1 without reaching it.</summary>
    public static float Limit(float level)
    {
        const float room = 1f - LimiterKnee;
        return level <= LimiterKnee ? level : LimiterKnee + room * MathF.Tanh((level - LimiterKnee) / room);
    }

    /// <summary>Lets <paramref name="frames"/> output frames pass without mixing: one-shots that end in them stop.</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        foreach (var v in _voices)
        {
            if (!v.Active) continue;
            var clip = v.Clip!;
            var n = clip.FrameCount;
            v.Cursor += Step(v) * frames;
            v.Applied = Target(v);
            if (v.Cursor < n) continue;
            if (v.Loop) v.Cursor %= n;
            else Release(v);
        }
    }

    private void MixVoice(Voice v, Span<float> stereo, int frames)
    {
        var clip = v.Clip!;
        var data = clip.Samples;
        var n = clip.FrameCount;
        var stereoClip = clip.Channels == 2;
        var target = Target(v);
        var gain = v.Applied < 0f ? target : v.Applied;
        var glide = (target - gain) / frames;
        // Balance: the centre keeps each channel at full level, a side takes the other channel down.
        var left = MathF.Min(1f, 1f - v.Pan);
        var right = MathF.Min(1f, 1f + v.Pan);
        // The read position in 32.32 fixed point: whole frame and fraction without a float-to-int conversion per sample.
        var step = (long)(Step(v) * FixedOne);
        var pos = (long)(v.Cursor * FixedOne);
        var end = (long)n << 32;
        var i = 0;
        while (i < frames)
        {
            if (pos >= end)
            {
                if (!v.Loop) { Release(v); return; }
                pos %= end;
            }
            // Frames that read two neighbours inside the clip run in the tight loop; the last frame of the clip
            // (whose neighbour is the loop's start, or itself) takes the careful path below.
            var inside = (((long)(n - 1) << 32) - pos + step - 1) / step;
            var run = (int)Math.Min(frames - i, Math.Max(0L, inside));
            if (run > 0)
            {
                if (stereoClip)
                    for (var k = 0; k < run; k++, i++, pos += step)
                    {
                        var i0 = (int)(pos >> 32);
                        var frac = (pos & 0xFFFFFFFFL) * FixedFraction;
                        gain += glide;
                        var l0 = data[2 * i0];
                        var r0 = data[2 * i0 + 1];
                        stereo[2 * i] += (l0 + (data[2 * i0 + 2] - l0) * frac) * gain * left;
                        stereo[2 * i + 1] += (r0 + (data[2 * i0 + 3] - r0) * frac) * gain * right;
                    }
                else
                {
                    var gl = gain * left;
                    var gr = gain * right;
                    var dl = glide * left;
                    var dr = glide * right;
                    for (var k = 0; k < run; k++, i++, pos += step)
                    {
                        var i0 = (int)(pos >> 32);
                        var a = data[i0];
                        var sample = a + (data[i0 + 1] - a) * ((pos & 0xFFFFFFFFL) * FixedFraction);
                        gl += dl;
                        gr += dr;
                        stereo[2 * i] += sample * gl;
                        stereo[2 * i + 1] += sample * gr;
                    }
                    gain += glide * run;
                }
                continue;
            }
            {
                var i0 = (int)(pos >> 32);
                var frac = (pos & 0xFFFFFFFFL) * FixedFraction;
                var i1 = i0 + 1 >= n ? (v.Loop ? 0 : i0) : i0 + 1;
                gain += glide;
                float l, r;
                if (stereoClip)
                {
                    l = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * frac;
                    r = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * frac;
                }
                else l = r = data[i0] + (data[i1] - data[i0]) * frac;
                stereo[2 * i] += l * gain * left;
                stereo[2 * i + 1] += r * gain * right;
                pos += step;
                i++;
            }
        }
        v.Cursor = pos / (double)FixedOne;
        v.Applied = target;
        if (!v.Loop && pos >= end) Release(v);
    }

    private const double FixedOne = 4294967296.0;
    private const float FixedFraction = 1f / 4294967296f;

    private double Step(Voice v) => v.Clip!.SampleRate / (double)SampleRate * v.Pitch;

    private float Target(Voice v) =>
        v.Volume * _busVolume[(int)v.Bus] * (v.Bus == AudioBus.Master ? 1f : _busVolume[0]) * v.Attenuation * v.Fade;

    private int FreeVoice()
    {
        var oldest = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (!v.Active) return i;
            if (!v.Loop && (oldest < 0 || v.Serial < _voices[oldest].Serial)) oldest = i;
        }
        if (oldest >= 0) Release(_voices[oldest]);
        return oldest;
    }

    private Voice? Find(SoundHandle h)
    {
        if (h.Version == 0 || (uint)h.Index >= (uint)_voices.Length) return null;
        var v = _voices[h.Index];
        return v.Active && v.Version == h.Version ? v : null;
    }

    private static void Release(Voice v)
    {
        v.Active = false;
        v.Clip = null;
        v.Follow = null;
    }

    private static float Sanitize(float value, float min, float max) => float.IsFinite(value) ? Math.Clamp(value, min, max) : min;

    // Reference type in a fixed array: a voice is changed in place and never copied.
    private sealed class Voice
    {
        public bool Active;
        public int Version;
        public long Serial;
        public SoundClip? Clip;
        public AudioBus Bus;
        public float Volume, Pitch, Pan, Attenuation, Fade, FadeTarget, FadeRate, Applied;
        public bool Loop, StopAtFadeEnd, Spatial;
        public double Cursor;
        public Vector3 WorldPosition;
        public Transform? Follow;
        public float MinDistance, MaxDistance;
    }
}
