using Loam.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Loam.MonoGame;

/// <summary>
/// Plays the mixer through MonoGame's audio: one streaming <see cref="DynamicSoundEffectInstance"/> (16-bit stereo)
/// that is kept a few blocks ahead of the frame loop, so every voice, bus and fade is the mixer's and MonoGame only
/// carries the sum. One block buffer is reused: MonoGame copies a submitted block at once.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per submitted block: about 23 ms at 44.1 kHz.</summary>
    public const int BlockFrames = 1024;

    /// <summary>Blocks kept queued at first: enough to ride over a slow frame, few enough to keep latency near 70 ms.</summary>
    public const int QueuedBlocks = 3;

    /// <summary>The most blocks kept queued once frames have been slow enough to starve the stream (about 190 ms).</summary>
    public const int MaxQueuedBlocks = 8;

    private readonly DynamicSoundEffectInstance _stream;
    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly byte[] _pcm = new byte[BlockFrames * 4];
    private bool _failed;
    private bool _started;
    private int _queued = QueuedBlocks;

    private MonoGameAudioDevice(DynamicSoundEffectInstance stream, int sampleRate)
    {
        _stream = stream;
        SampleRate = sampleRate;
    }

    /// <summary>Blocks kept queued now (grows after the stream ran dry).</summary>
    public int Queued => _queued;

    /// <summary>The output rate.</summary>
    public int SampleRate { get; }

    /// <inheritdoc/>
    public string Name => _failed ? "silent (audio device lost)" : "MonoGame";

    /// <summary>
    /// Opens the sound output for a mixer of <paramref name="sampleRate"/>; null with the reason when there is no audio
    /// device (a server, CI, a broken driver), so the caller runs silent instead of crashing.
    /// </summary>
    public static MonoGameAudioDevice? TryOpen(int sampleRate, out string? reason)
    {
        try
        {
            var stream = new DynamicSoundEffectInstance(sampleRate, AudioChannels.Stereo);
            reason = null;
            return new MonoGameAudioDevice(stream, sampleRate);
        }
        // MonoGame reports a missing or broken device in several ways depending on where OpenAL gives up (the native
        // library missing, no device to open, a context that cannot be made).
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or DllNotFoundException
                                      or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException
                                      or InstancePlayLimitException or ArgumentException)
        {
            reason = e.GetBaseException().Message;
            return null;
        }
    }

    /// <summary>
    /// The device for <paramref name="mixer"/>: the sound output when it opens, else silence, saying which in the log
    /// once.
    /// </summary>
    public static IAudioDevice Open(AudioMixer mixer)
    {
        if (TryOpen(mixer.SampleRate, out var reason) is { } device) return device;
        Log.Warning($"audio: no audio device ({reason}); the game runs silent.");
        return new SilentAudioDevice();
    }

    /// <inheritdoc/>
    public void Update(AudioMixer mixer, float realDeltaSeconds)
    {
        if (_failed)
        {
            _fallback.Update(mixer, realDeltaSeconds);
            return;
        }
        try
        {
            // Every block played out since the last frame: that frame took longer than the queue lasts (the stream
            // starved and stuttered), so keep more queued from now on.
            if (_started && _stream.PendingBufferCount == 0 && _queued < MaxQueuedBlocks) _queued++;
            while (_stream.PendingBufferCount < _queued)
            {
                mixer.Mix(_mix);
                for (var i = 0; i < _mix.Length; i++)
                {
                    var s = WavFile.ToPcm16(_mix[i]);
                    _pcm[2 * i] = (byte)s;
                    _pcm[2 * i + 1] = (byte)(s >> 8);
                }
                _stream.SubmitBuffer(_pcm, 0, _pcm.Length);
            }
            if (_stream.State != SoundState.Playing) _stream.Play();
            _started = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A device unplugged or a driver that gives up mid-run: carry on silent rather than end the game.
            _failed = true;
            Log.Warning($"audio: the audio device stopped ({e.GetBaseException().Message}); the game runs silent.");
        }
    }

    private readonly SilentAudioDevice _fallback = new();

    /// <inheritdoc/>
    public void Dispose()
    {
        try
        {
            _stream.Stop();
            _stream.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Closing a device that already failed has nothing left to give back.
        }
    }
}
