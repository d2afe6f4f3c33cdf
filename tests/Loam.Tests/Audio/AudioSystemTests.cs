/*
 * Checks the engine's audio as a whole: play requests, saved settings, music, scene sources and
 * the log kept by a RecordingAudioDevice. The Host helper builds a HeadlessHost and attaches the
 * device; a test then makes requests, steps frames and reads the log or the mixer. Frames are 1/60
 * s long, and settings and fades are checked after the frames that carry them out. Hosts made by
 * the helper within one test share a temporary folder, which is how preferences pass from one to
 * the next.
 */
using System.Numerics;
using System.Text.Json;
using Loam.Audio;
using Loam.Hosting;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a test has a folder of its own
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("loam-audio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly SoundClip Beep = new("sounds/beep.wav", Enumerable.Repeat(0.5f, 4410).ToArray(), 44100); // 0.1 s
    /// <summary>
    /// One second long, where Beep is over after six frames.
    /// </summary>
    private static readonly SoundClip Song = new("sounds/song.wav", Enumerable.Repeat(0.5f, 44100).ToArray(), 44100);
    private static readonly SoundClip Other = new("sounds/other.wav", Enumerable.Repeat(0.5f, 44100).ToArray(), 44100);

    private (HeadlessHost Host, RecordingAudioDevice Log) Host()
    {
        var host = new HeadlessHost();
        // Set before the audio is first touched, so the settings are read from and saved to the
        // test's own folder.
        host.Engine.PersistentDataPath = _dir;
        var log = new RecordingAudioDevice();
        host.Engine.Audio.Device = log;
        return (host, log);
    }

    [Fact]
    public void TheLogTellsTimeSoundBusAndTheGainHeardAfterSettingsAndMute()
    {
        var (host, log) = Host();
        var audio = host.Engine.Audio;
        audio.Settings.EffectsVolume = 0.5f;
        // Three frames give the first request frame number 3 and time 3 / 60 = 0.05 s.
        host.Run(3);
        audio.Play(Beep, AudioBus.Effects, volume: 0.8f, pitch: 1.5f);
        // Muting comes after the first request and leaves its logged gain at 0.8 * 0.5 = 0.4. The
        // request made while muted is still logged, with gain 0.
        audio.Settings.Muted = true;
        audio.Play(Beep, AudioBus.Interface);
        audio.Play(null);                                          // an unset sound plays nothing

        var played = log.Played();
        Assert.Equal(2, played.Count);
        Assert.Equal(("sounds/beep.wav", AudioBus.Effects, 0.8f, 1.5f, 3), (played[0].Sound, played[0].Bus, played[0].Volume, played[0].Pitch, played[0].Frame));
        Assert.Equal(0.4f, played[0].Gain, 0.0001f);
        Assert.Equal(3 / 60.0, played[0].Time, 0.001);
        Assert.Equal(0f, played[1].Gain);
    }

    [Fact]
    public void OneShotsEndInRealTimeEvenWithoutADeviceAndWhilePaused()
    {
        var (host, _) = Host();
        // Stops game time, which must not hold up the end of a sound.
        host.Engine.Time.TimeScale = 0f;
        var h = host.Engine.Audio.Play(Beep);
        // Five frames are about 0.083 s, short of Beep's 0.1 s; the 0.1 s run afterwards passes
        // its end.
        host.Run(5);
        Assert.True(host.Engine.Audio.IsPlaying(h));
        host.RunSeconds(0.1f);
        Assert.False(host.Engine.Audio.IsPlaying(h));
    }

    [Fact]
    public void VolumesAndMuteAreKeptInThePreferencesAndReadByTheNextRun()
    {
        var (first, _) = Host();
        var s = first.Engine.Audio.Settings;
        var changes = 0;
        s.Changed += () => changes++;
        s.MasterVolume = 0.6f;
        s.MusicVolume = 2f;                                        // clamped
        s.EffectsVolume = float.NaN;                               // ignored
        s.ToggleMute();
        // Four calls but three events: the NaN changes nothing and so raises none.
        Assert.Equal(3, changes);

        // A second host on the same folder plays the part of the next run.
        var (next, _) = Host();
        var read = next.Engine.Audio.Settings;
        Assert.Equal((0.6f, 1f, AudioSettings.DefaultEffects, true), (read.MasterVolume, read.MusicVolume, read.EffectsVolume, read.Muted));
        next.Step();
        // Mute shows as a master bus of 0 after a step, while the stored master volume stays 0.6,
        // so muting does not lose the level.
        Assert.Equal(0f, next.Engine.Audio.Mixer.GetBusVolume(AudioBus.Master));
        Assert.Equal(0.6f, next.Engine.Preferences.GetFloat(AudioSettings.MasterKey));
    }

    [Fact]
    public void AHandEditedPreferenceOutOfRangeIsClampedOnRead()
    {
        var (host, _) = Host();
        host.Engine.Preferences.SetFloat(AudioSettings.MusicKey, -3f);
        // Text under a volume key cannot be read as a number and gives the default, whereas -3 is
        // a number and is clamped to 0.
        host.Engine.Preferences.SetString(AudioSettings.MasterKey, "loud");
        // The preferences were changed without going through the settings, so they have to be read
        // again.
        host.Engine.Audio.Settings.Reload();
        Assert.Equal((0f, AudioSettings.DefaultMaster), (host.Engine.Audio.Settings.MusicVolume, host.Engine.Audio.Settings.MasterVolume));
    }

    [Fact]
    public void TheMusicPlayerCrossFadesKeepsTheSameTrackAndTheCoverFadesTheBus()
    {
        var (host, log) = Host();
        var audio = host.Engine.Audio;
        audio.Settings.MusicVolume = 1f;
        audio.Music.Play(Song, crossFadeSeconds: 1f);
        // Longer than the one-second fade, so the track is fully in before it is asked for again.
        host.RunSeconds(1.1f);
        audio.Music.Play(Song, 1f);                                // the same track: no restart
        Assert.Single(log.Played("sounds/song.wav"));

        audio.Music.Play(Other, 1f);
        // By now Song has run for 1.6 s, longer than its one-second clip, and still holds a voice:
        // the player loops its tracks.
        host.RunSeconds(0.5f);
        Assert.Equal(2, audio.Mixer.ActiveCount);                 // both heard half-way through
        // 0.5 + 0.6 s goes past the end of the cross-fade, which stops the outgoing voice and logs
        // that stop.
        host.RunSeconds(0.6f);
        Assert.Equal(1, audio.Mixer.ActiveCount);
        Assert.Same(Other, audio.Music.Current);
        Assert.Contains(log.Records, r => r is { Kind: AudioRecordKind.Stop, Sound: "sounds/song.wav" });

        // The cover scales the music bus on top of the settings, here 0.25 * 1, and reaches the
        // mixer with the next step.
        audio.Music.Fade = 0.25f;
        host.Step();
        Assert.Equal(0.25f, audio.Mixer.GetBusVolume(AudioBus.Music), 0.0001f);
    }

    [Fact]
    public void AnAudioSourcePlaysFromTheSceneAndItsPlacedSoundIsHeardByDistanceFromTheCamera()
    {
        var (host, log) = Host();
        var scene = new Scene("s");
        var camera = scene.CreateObject("Camera");
        // Tagged as the main camera and left where it was created, it is the listening point for
        // the sources at Z 2 and Z 40.
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var near = scene.CreateObject("Near");
        near.Transform.Position = new Vector3(0, 0, 2);
        near.AddComponent(new AudioSource { Clip = Beep, Spatial = true, PlayOnEnable = true });
        var far = scene.CreateObject("Far");
        far.Transform.Position = new Vector3(0, 0, 40);
        far.AddComponent(new AudioSource { Clip = Beep, Spatial = true, PlayOnEnable = true });
        host.Engine.SetActiveScene(scene);
        host.Step();

        // The log keeps the order of the requests, so the source created first, the near one, is
        // entry 0.
        var played = log.Played();
        Assert.Equal(2, played.Count);
        Assert.Equal(1f, played[0].Gain, 0.0001f);
        Assert.True(played[1].Gain < 0.2f);

        var loop = scene.CreateObject("Hum");
        var hum = (AudioSource)loop.AddComponent(new AudioSource { Clip = Song, Loop = true, PlayOnEnable = true });
        host.Step();
        Assert.True(hum.IsPlaying);
        loop.SetActive(false);
        // No step lies between the deactivation and this check: the sound has to stop at once.
        Assert.False(hum.IsPlaying);
    }

    [Fact]
    public void TheLogFileHoldsOneJsonObjectPerLine()
    {
        // The logs folder does not exist yet, so the device has to create it along with the file.
        var path = Path.Combine(_dir, "logs", "sound.jsonl");
        var host = new HeadlessHost();
        // Leaving this block disposes the device, so the file is closed before it is read below.
        using (var device = new RecordingAudioDevice(path))
        {
            host.Engine.Audio.Device = device;
            host.Step();
            host.Engine.Audio.Play(Beep, AudioBus.Interface, 0.5f);
            var h = host.Engine.Audio.Play(Song, AudioBus.Music, loop: true);
            host.Engine.Audio.Stop(h);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var r = first.RootElement;
        Assert.Equal(("play", "sounds/beep.wav", "interface", 0.5, 1), (r.GetProperty("event").GetString(), r.GetProperty("sound").GetString(),
            r.GetProperty("bus").GetString(), r.GetProperty("volume").GetDouble(), r.GetProperty("frame").GetInt32()));
        Assert.Contains("\"event\":\"stop\"", lines[2]);
    }

    [Fact]
    public void TheSameClipAskedForAgainInOneFrameIsHeardOnceAtTheLouderVolume()
    {
        var (host, log) = Host();
        var audio = host.Engine.Audio;
        host.Step();
        var a = audio.Play(Beep, volume: 0.5f);
        // Same clip, same pitch, same frame: the request joins the voice already started and lifts
        // its volume from 0.5 to 0.9, so both handles are equal.
        var b = audio.Play(Beep, volume: 0.9f);
        var higher = audio.Play(Beep, volume: 0.5f, pitch: 1.5f);   // another pitch is another sound
        Assert.Equal(a, b);
        Assert.NotEqual(a, higher);
        Assert.Equal(0.9f, audio.Mixer.GetVolume(a));
        Assert.Equal(3, log.Played().Count);                        // every request is told
        host.Step();
        Assert.NotEqual(a, audio.Play(Beep));                       // the next frame starts its own
        // The joined voice, the one at pitch 1.5 and the one just started. A single frame has
        // passed since the first two, too little for either to end.
        Assert.Equal(3, audio.Mixer.ActiveCount);
    }
}
