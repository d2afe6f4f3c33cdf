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
        // The tone: its level (a sine's peak is √2 × its RMS) and its pitch, counted by rising zero crossings.
        var left = Enumerable.Range(0, heard.FrameCount).Select(i => heard.Samples[i * heard.Channels]).ToArray();
        var start = Array.FindIndex(left, s => MathF.Abs(s) > 0.05f);
        var end = Array.FindLastIndex(left, s => MathF.Abs(s) > 0.05f);
        Assert.True(start >= 0, "the tone was never heard");
        Assert.InRange((end - start) / (float)heard.SampleRate, 0.95f, 1.05f);     // all of it, at its own speed
        var length = end - start;
        var second = left.Skip(start + length / 4).Take(heard.SampleRate / 2).ToArray();
        var rms = MathF.Sqrt(second.Average(s => s * s));
        Assert.InRange(rms, AudioWindowDriver.ToneLevel / MathF.Sqrt(2f) * 0.8f, AudioWindowDriver.ToneLevel / MathF.Sqrt(2f) * 1.2f);
        var crossings = 0;
        for (var i = 1; i < second.Length; i++) if (second[i - 1] < 0f && second[i] >= 0f) crossings++;
        Assert.InRange(crossings * 2f, AudioWindowDriver.ToneHz * 0.97f, AudioWindowDriver.ToneHz * 1.03f);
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
