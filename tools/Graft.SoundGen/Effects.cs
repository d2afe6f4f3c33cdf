using static Graft.SoundGen.Dsp;

namespace Graft.SoundGen;

/// <summary>The one-shot sounds: contacts on the track, the end screens, coins and buttons.</summary>
internal static class Effects
{
    public const int Rate = 44_100;

    /// <summary>A water drop: a round bloop that bends upward, like a drop falling into a glass.</summary>
    public static Buffer Drop()
    {
        var b = new Buffer(Rate, 0.28f);
        var phase = 0f;
        b.Add(0f, 0.28f, t =>
        {
            var hz = 380f + 900f * Smooth(0f, 0.07f, t);
            phase += hz / Rate;
            var body = Sine(phase) * Perc(t, 0.004f, 0.06f);
            var ring = Sine(phase * 2f) * 0.25f * Perc(t, 0.01f, 0.04f);
            return body + ring;
        });
        return b.RemoveDc().FadeEdges().Master(0.8f);
    }

    /// <summary>The saw: a metallic rasp of bright noise and clangorous FM over a dull thud, dying away.</summary>
    public static Buffer SawCut()
    {
        var b = new Buffer(Rate, 0.7f);
        var noise = new Noise(11);
        var svf = new Svf(Rate);
        b.Add(0f, 0.7f, t =>
        {
            // Teeth: the rasp comes in quick pulses, faster as the blade bites.
            var teeth = 0.55f + 0.45f * Sine(t * (38f + 30f * t));
            svf.Run(noise.Next(), 2600f + 1800f * Sine(t * 3f), 2.5f);
            var rasp = svf.Band * teeth * Perc(t, 0.01f, 0.18f) * 1.6f;
            var mod = Sine(t * 2710f) * 3.2f * Perc(t, 0f, 0.12f);
            var clang = Sine(t * 1790f + mod) * 0.35f * Perc(t, 0.002f, 0.22f);
            var thud = Sine(t * (140f - 60f * t)) * 0.6f * Perc(t, 0.003f, 0.07f);
            return rasp + clang + thud;
        });
        return b.RemoveDc().FadeEdges().Master(0.82f);
    }

    /// <summary>A colour gate: a swish of rising filtered air under a soft two-note chime.</summary>
    public static Buffer ColorGate()
    {
        var b = new Buffer(Rate, 0.75f);
        var noise = new Noise(23);
        var svf = new Svf(Rate);
        b.Add(0f, 0.75f, t =>
        {
            svf.Run(noise.Next(), 500f + 4000f * Smooth(0f, 0.35f, t), 1.8f);
            return svf.Band * 0.9f * Gate(t, 0.12f, 0.5f, 0.3f);
        });
        foreach (var (at, midi) in new[] { (0.08f, 84f), (0.16f, 91f) })
        {
            var hz = Hz(midi);
            b.Add(at, 0.6f, t => Sine(t * hz + 1.2f * Sine(t * hz * 3.5f) * Perc(t, 0f, 0.08f)) * 0.35f * Perc(t, 0.004f, 0.18f));
        }
        return b.RemoveDc().FadeEdges().Master(0.75f);
    }

    /// <summary>A ball: a bubbly pop that bounces once.</summary>
    public static Buffer Ball()
    {
        var b = new Buffer(Rate, 0.3f);
        foreach (var (at, gain) in new[] { (0f, 1f), (0.09f, 0.45f) })
        {
            var phase = 0f;
            b.Add(at, 0.2f, t =>
            {
                var hz = 900f * MathF.Exp(-t * 18f) + 260f;
                phase += hz / Rate;
                return Sine(phase + 0.3f * Sine(phase * 0.5f)) * gain * Perc(t, 0.002f, 0.045f);
            });
        }
        return b.RemoveDc().FadeEdges().Master(0.75f);
    }

    /// <summary>A topper: a quick rising sparkle of three bell notes.</summary>
    public static Buffer Topper()
    {
        var b = new Buffer(Rate, 0.9f);
        var notes = new[] { 79f, 83f, 86f, 91f };
        for (var n = 0; n < notes.Length; n++)
        {
            var hz = Hz(notes[n]);
            b.Add(n * 0.06f, 0.8f - n * 0.06f, t =>
                Sine(t * hz + 2f * Sine(t * hz * 3.5f) * Perc(t, 0f, 0.05f)) * 0.4f * Perc(t, 0.002f, 0.22f));
        }
        return b.RemoveDc().FadeEdges().Master(0.75f);
    }

    /// <summary>A toxic patch: a sour, sinking buzz with bubbles in it.</summary>
    public static Buffer Toxic()
    {
        var b = new Buffer(Rate, 0.7f);
        var svf = new Svf(Rate);
        var noise = new Noise(37);
        var phase = 0f;
        b.Add(0f, 0.7f, t =>
        {
            var hz = 150f - 70f * Smooth(0f, 0.6f, t);
            phase += hz / Rate;
            var buzz = Square(phase, 0.3f) * 0.6f + Saw(phase * 1.01f) * 0.4f;
            svf.Run(buzz, 500f + 700f * (0.5f + 0.5f * Sine(t * 9f)), 3f);
            var bubbles = noise.Next() * 0.15f * MathF.Max(0f, Sine(t * 23f));
            return (svf.Low + bubbles) * Gate(t, 0.01f, 0.7f, 0.35f);
        });
        return b.RemoveDc().FadeEdges().Master(0.72f);
    }

    /// <summary>The finish line: a bright whoosh into an open fifth.</summary>
    public static Buffer Finish()
    {
        var b = new Buffer(Rate, 0.9f);
        var noise = new Noise(41);
        var svf = new Svf(Rate);
        b.Add(0f, 0.5f, t =>
        {
            svf.Run(noise.Next(), 800f + 5000f * t, 1.2f);
            return svf.Band * 0.6f * Gate(t, 0.2f, 0.5f, 0.25f);
        });
        foreach (var midi in new[] { 72f, 79f })
        {
            var hz = Hz(midi);
            b.Add(0.25f, 0.65f, t => Triangle(t * hz) * 0.3f * Perc(t, 0.01f, 0.25f));
        }
        return b.RemoveDc().FadeEdges().Master(0.75f);
    }

    /// <summary>The win: a brassy rising fanfare that lands on a held major chord with a shimmer.</summary>
    public static Buffer Win()
    {
        var b = new Buffer(Rate, 2.3f);
        var line = new[] { (0f, 72f, 0.14f), (0.15f, 76f, 0.14f), (0.3f, 79f, 0.14f), (0.45f, 84f, 0.3f), (0.8f, 81f, 0.14f), (0.95f, 84f, 1.2f) };
        foreach (var (at, midi, length) in line)
        {
            var hz = Hz(midi);
            var svf = new Svf(Rate);
            b.Add(at, length + 0.3f, t =>
            {
                var vibrato = 1f + 0.004f * Sine(t * 5.5f) * Smooth(0.15f, 0.4f, t);
                var brass = Saw(t * hz * vibrato) * 0.35f + Square(t * hz * vibrato * 0.5f, 0.4f) * 0.15f;
                // The attack opens the tone the way a lip buzz does, and the horn's bell keeps the top soft.
                svf.Run(brass, 900f + 2600f * Smooth(0f, 0.05f, t) - 800f * Smooth(0.1f, 1f, t), 1.1f);
                return (svf.Low + Sine(t * hz) * 0.3f) * Gate(t, 0.015f, length + 0.3f, 0.28f);
            });
        }
        foreach (var midi in new[] { 60f, 64f, 67f })
        {
            var hz = Hz(midi);
            b.Add(0.95f, 1.3f, t => Triangle(t * hz) * 0.25f * Gate(t, 0.05f, 1.3f, 0.6f));
        }
        var sparkle = new Noise(53);
        for (var i = 0; i < 10; i++)
        {
            var hz = Hz(96f + (i * 5) % 12);
            var amp = 0.12f * (0.7f + 0.3f * sparkle.Next());
            b.Add(0.95f + i * 0.09f, 0.3f, t => Sine(t * hz) * amp * Perc(t, 0.002f, 0.08f));
        }
        return b.RemoveDc().FadeEdges(0.002f, 0.05f).Master(0.8f);
    }

    /// <summary>The loss: a slow sinking "wah, wah, wah, waaah" on a muted horn.</summary>
    public static Buffer Lose()
    {
        var b = new Buffer(Rate, 2.2f);
        var line = new[] { (0f, 67f, 0.32f), (0.38f, 66f, 0.32f), (0.76f, 65f, 0.32f), (1.14f, 64f, 0.9f) };
        foreach (var (at, midi, length) in line)
        {
            var hz = Hz(midi);
            var svf = new Svf(Rate);
            var phase = 0f;
            var last = length > 0.5f;
            b.Add(at, length + 0.05f, t =>
            {
                var bend = last ? 1f - 0.03f * Smooth(0.2f, 0.9f, t) : 1f;
                var vibrato = last ? 1f + 0.012f * Sine(t * 6f) * Smooth(0.2f, 0.4f, t) : 1f;
                phase += hz * bend * vibrato / Rate;
                // The mute opens and closes on every note: the "wah".
                var wah = 400f + 1400f * Smooth(0f, 0.12f, t) * (1f - 0.6f * Smooth(0.12f, length, t));
                svf.Run(Saw(phase), wah, 2.2f);
                return svf.Low * 0.8f * Gate(t, 0.02f, length + 0.05f, last ? 0.4f : 0.08f);
            });
        }
        return b.RemoveDc().FadeEdges(0.002f, 0.05f).Master(0.78f);
    }

    /// <summary>A star popping in: a cork-like pop and a glint.</summary>
    public static Buffer StarPop()
    {
        var b = new Buffer(Rate, 0.4f);
        var phase = 0f;
        b.Add(0f, 0.08f, t =>
        {
            var hz = 300f + 1400f * Smooth(0f, 0.03f, t);
            phase += hz / Rate;
            return Sine(phase) * Perc(t, 0.001f, 0.025f);
        });
        foreach (var (at, midi) in new[] { (0.03f, 93f), (0.07f, 100f) })
        {
            var hz = Hz(midi);
            b.Add(at, 0.3f, t => Sine(t * hz + 0.8f * Sine(t * hz * 2f) * Perc(t, 0f, 0.03f)) * 0.35f * Perc(t, 0.002f, 0.09f));
        }
        return b.RemoveDc().FadeEdges().Master(0.72f);
    }

    /// <summary>A coin counted: a two-tone chip blip, short enough to run in quick series.</summary>
    public static Buffer CoinTick()
    {
        var b = new Buffer(Rate, 0.13f);
        var svf = new Svf(Rate);
        b.Add(0f, 0.13f, t =>
        {
            var hz = t < 0.035f ? Hz(83f) : Hz(88f);
            svf.Run(Square(t * hz), 5000f);
            return svf.Low * 0.5f * Gate(t, 0.002f, 0.13f, 0.09f);
        });
        return b.RemoveDc().FadeEdges().Master(0.6f);
    }

    /// <summary>A button: a short soft click with a little tone.</summary>
    public static Buffer Click()
    {
        var b = new Buffer(Rate, 0.07f);
        var noise = new Noise(67);
        var svf = new Svf(Rate);
        b.Add(0f, 0.07f, t =>
        {
            svf.Run(noise.Next(), 3200f, 1.5f);
            return svf.Band * 0.8f * Perc(t, 0.0005f, 0.006f) + Sine(t * 1350f) * 0.35f * Perc(t, 0.001f, 0.015f);
        });
        return b.RemoveDc().FadeEdges(0.0005f, 0.01f).Master(0.6f);
    }
}
