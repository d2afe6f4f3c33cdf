using Loam.Audio;
using Xunit.Abstractions;

namespace Loam.MonoGame.Tests;

/// <summary>
/// The window's sound through MonoGame's audio, heard by pointing OpenAL at its file-writing output instead of a
/// sound card; and the same window on a machine where OpenAL finds no device at all.
/// </summary>
public sealed class AudioWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("loam-audio-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Log) Drive(Dictionary<string, string> environment)
    {
        var (code, log) = VirtualDisplay.RunDotnet(typeof(WindowDriver).Assembly.Location, ["--audio-driver"], TimeSpan.FromSeconds(90), environment);
        output.WriteLine(log);
        return (code, log);
    }

    [WindowFact]
    public void TheWindowPlaysTheMixThroughMonoGame()
    {
        var wav = Path.Combine(_dir, "out.wav");
        var conf = Path.Combine(_dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        var (code, log) = Drive(new() { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" });
        Assert.True(code == 0, log);
        Assert.Contains("audio device: MonoGame", log);

        var heard = WavFile.Read(File.ReadAllBytes(wav), wav);
        // The whole tone, whatever the timing of a busy machine made of it (a starved stream leaves gaps of silence
        // but loses nothing): its energy is a second of a sine at its level, and it has one period per cycle of 440,
        // counted with hysteresis so that gaps and the device's own noise add none.
        var left = Enumerable.Range(0, heard.FrameCount).Select(i => heard.Samples[i * heard.Channels]).ToArray();
        var energy = left.Sum(s => (double)s * s) / heard.SampleRate;
        var expected = AudioWindowDriver.ToneLevel * AudioWindowDriver.ToneLevel / 2.0;
        // A machine too busy to let the device finish the last blocks before the window closes loses a little of the end.
        Assert.InRange(energy, expected * 0.75, expected * 1.1);
        var periods = 0;
        var low = false;
        foreach (var s in left)
        {
            if (s < -0.1f) low = true;
            else if (s > 0.1f && low) { periods++; low = false; }
        }
        // Under heavy load the device's output has been seen to hold a few more crossings than the tone (449), so the
        // count gets the energy's margins; the pitch below, the count over the energy, is what must hold tightly.
        Assert.InRange(periods, AudioWindowDriver.ToneHz * 0.75f, AudioWindowDriver.ToneHz * 1.1f);
        Assert.InRange(periods / (energy / expected), AudioWindowDriver.ToneHz * 0.95, AudioWindowDriver.ToneHz * 1.05); // the pitch, whatever was lost
    }

    [WindowFact]
    public void WithoutAnAudioDeviceTheWindowRunsSilentAndSaysSoOnce()
    {
        var (code, log) = Drive(new() { ["ALSOFT_DRIVERS"] = "no-such-backend" });
        Assert.True(code == 0, log);
        Assert.Single(log.Split('\n'), l => l.Contains("no audio device"));
        Assert.Contains("audio device: silent", log);
    }
}
