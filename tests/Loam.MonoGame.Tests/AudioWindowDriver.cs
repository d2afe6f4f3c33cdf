using Loam.Audio;

namespace Loam.MonoGame.Tests;

/// <summary>
/// The window test's sound: opens the window, plays a one-second 440 Hz tone on the effects bus, runs until the
/// device has taken all of it (the mixer moves at the device's pace) and a little more, then prints the device. <c>dotnet exec Loam.MonoGame.Tests.dll --audio-driver</c>.
/// </summary>
internal static class AudioWindowDriver
{
    public const float ToneHz = 440f, ToneLevel = 0.5f;

    public static int Run()
    {
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = 160,
            Height = 120,
            Title = "Loam audio test",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            MaxFrames = 3000,
        });
        var tone = SoundHandle.None;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var endedAt = -1.0;
        host.Started += h =>
        {
            var samples = new float[44_100];
            for (var i = 0; i < samples.Length; i++) samples[i] = ToneLevel * MathF.Sin(2f * MathF.PI * ToneHz * i / 44_100f);
            tone = h.Engine.Audio.Play(new SoundClip("tone", samples, 44_100), AudioBus.Effects);
        };
        host.FrameDrawn += h =>
        {
            if (endedAt < 0 && !h.Engine.Audio.IsPlaying(tone)) endedAt = clock.Elapsed.TotalSeconds;
            // The blocks queued after the tone's end still have to be played out.
            if ((endedAt >= 0 && clock.Elapsed.TotalSeconds > endedAt + 2.0) || clock.Elapsed.TotalSeconds > 40) h.Exit();
        };
        host.Run();
        Console.WriteLine($"audio device: {host.Engine.Audio.Device.Name}");
        return 0;
    }
}
