/*
 * Each instrument is a factory called once per note; the function it returns is then sampled by
 * Buffer.Add, once per sample in rising time. Voices built on a filter, a string, a running phase
 * or noise move on by one step per call whatever t says, so skipping, repeating or reordering
 * calls changes their sound. Their state is created in the outer lambda, so it lasts through a
 * note and starts afresh with the next. Gate brings every voice to zero, either at the written
 * length or some time after it.
 */
using static Graft.SoundGen.Dsp;

namespace Graft.SoundGen;

/// <summary>A voice of the music: makes one note of <c>hz</c> held for <c>length</c> seconds, as a function of time since its start.</summary>
internal delegate Func<float, float> Instrument(float hz, float length, Noise noise);

/// <summary>The instruments the setting tracks are played on, each a few lines of synthesis.</summary>
internal static class Instruments
{
    /// <summary>
    /// Track.Render builds its buffer at this rate; phase steps, filters and string lengths are
    /// computed from it, so the two must agree. Svf limits its cutoff to a sixth of it, 3675 Hz.
    /// </summary>
    public const int Rate = 22_050;

    /// <summary>How long a note of an instrument rings after its written length.</summary>
    public const float Tail = 0.35f;

    public static readonly Instrument Pluck = (hz, length, noise) =>
    {
        // Inside this lambda the new expression makes the string class, not this field. Its delay
        // line has a whole number of samples, so pitch is rounded: 440 Hz gives 50 samples, which
        // is 441 Hz.
        var s = new Pluck(Rate, hz, 0.996f, noise, brightness: 0.6f);
        return t => s.Next() * 0.7f * Gate(t, 0.002f, length + Tail, 0.12f);
    };

    public static readonly Instrument Marimba = (hz, length, _) =>
        t => (Sine(t * hz) + 0.3f * Sine(t * hz * 4f) * Perc(t, 0f, 0.03f)) * 0.6f * Perc(t, 0.002f, 0.18f) * Gate(t, 0f, length + Tail, 0.05f);

    /// <summary>
    /// The modulator runs at 3.5 times the pitch, which gives inharmonic overtones; its depth
    /// decays faster than the note, so the strike is bright and the ring nearly pure.
    /// </summary>
    public static readonly Instrument Bell = (hz, length, _) =>
        t => Sine(t * hz + 1.8f * Sine(t * hz * 3.5f) * Perc(t, 0f, 0.15f)) * 0.45f * Perc(t, 0.003f, 0.45f) * Gate(t, 0f, length + Tail, 0.1f);

    public static readonly Instrument MusicBox = (hz, length, _) =>
        t => (Sine(t * hz) + 0.25f * Sine(t * hz * 4f) + 0.1f * Sine(t * hz * 6.2f)) * 0.45f * Perc(t, 0.001f, 0.3f) * Gate(t, 0f, length + Tail, 0.08f);

    /// <summary>
    /// The modulator shares the note's pitch, so the overtones stay harmonic. It rings only 0.1 s
    /// past its length instead of the full Tail.
    /// </summary>
    public static readonly Instrument EPiano = (hz, length, _) =>
        t => (Sine(t * hz + 1.4f * Sine(t * hz) * Perc(t, 0f, 0.25f)) * 0.5f + 0.2f * Sine(t * hz * 2f) * Perc(t, 0f, 0.1f))
             * Perc(t, 0.004f, 0.7f) * Gate(t, 0f, length + 0.1f, 0.1f);

    public static readonly Instrument Steel = (hz, length, _) =>
        t => (Sine(t * hz) + 0.5f * Sine(t * hz * 2f) * Perc(t, 0f, 0.12f) + 0.3f * Sine(t * hz * 2.9f) * Perc(t, 0f, 0.06f))
             * 0.45f * Perc(t, 0.002f, 0.25f) * Gate(t, 0f, length + Tail, 0.06f);

    public static readonly Instrument Flute = (hz, length, noise) =>
        t =>
        {
            // Vibrato sets in between 0.1 and 0.3 s, so short notes stay straight.
            var vibrato = 1f + 0.006f * Sine(t * 5f) * Smooth(0.1f, 0.3f, t);
            var breath = noise.Next() * 0.03f * Perc(t, 0.01f, 0.06f);
            return ((Sine(t * hz * vibrato) + 0.15f * Triangle(t * hz * 2f * vibrato)) * 0.45f + breath) * Gate(t, 0.04f, length, 0.08f);
        };

    /// <summary>
    /// The gate closes at nine tenths of the length, which leaves a gap between repeated notes.
    /// </summary>
    public static readonly Instrument Chip = (hz, length, _) =>
        // A quarter-duty square sits half its height below zero; lifted, it leaves no offset between notes.
        t => (Square(t * hz, 0.25f) + 0.5f) * 0.22f * Gate(t, 0.003f, length * 0.9f, 0.03f);

    public static readonly Instrument Pad = (hz, length, _) =>
    {
        var svf = new Svf(Rate);
        return t =>
        {
            // The second saw is 0.6 % sharp and beats slowly against the first, about 2.6 times a
            // second at 440 Hz.
            var raw = Saw(t * hz) + Saw(t * hz * 1.006f) + 0.5f * Sine(t * hz * 0.5f);
            svf.Run(raw, 900f + 500f * Sine(t * 0.3f));
            // Attack and release take 0.6 s together, so a shorter note never reaches full level.
            return svf.Low * 0.18f * Gate(t, 0.25f, length, 0.35f);
        };
    };

    public static readonly Instrument Organ = (hz, length, _) =>
        t => (Sine(t * hz) + 0.5f * Sine(t * hz * 2f) + 0.25f * Sine(t * hz * 3f)) * 0.2f * Gate(t, 0.02f, length, 0.1f);

    public static readonly Instrument SineBass = (hz, length, _) =>
        t => (Sine(t * hz) + 0.2f * Triangle(t * hz * 2f)) * 0.7f * Perc(t, 0.005f, 0.35f) * Gate(t, 0f, length, 0.04f);

    public static readonly Instrument PluckBass = (hz, length, noise) =>
    {
        var s = new Pluck(Rate, hz, 0.995f, noise, brightness: 0.35f);
        return t => s.Next() * 0.9f * Gate(t, 0.002f, length, 0.05f);
    };

    public static readonly Instrument SquareBass = (hz, length, _) =>
    {
        var svf = new Svf(Rate);
        return t =>
        {
            svf.Run(Square(t * hz, 0.5f), 700f);
            return svf.Low * 0.5f * Gate(t, 0.003f, length * 0.85f, 0.03f);
        };
    };

    // Drums: the note's pitch is ignored.
    public static readonly Instrument Kick = (_, _, _) =>
    {
        var phase = 0f;
        return t =>
        {
            // The pitch falls from 135 Hz towards 45 Hz, so the phase is summed sample by sample;
            // multiplying t by a changing pitch would bend it wrongly.
            phase += (45f + 90f * MathF.Exp(-t * 30f)) / Rate;
            return Sine(phase) * 0.9f * Perc(t, 0.001f, 0.09f) * Gate(t, 0f, 0.3f, 0.05f);
        };
    };

    public static readonly Instrument Snare = (_, _, noise) =>
    {
        var svf = new Svf(Rate);
        return t =>
        {
            svf.Run(noise.Next(), 2500f, 0.8f);
            return (svf.Band * 0.8f + Sine(t * 185f) * 0.3f * Perc(t, 0f, 0.03f)) * Perc(t, 0.001f, 0.07f) * Gate(t, 0f, 0.25f, 0.05f);
        };
    };

    public static readonly Instrument Hat = (_, _, noise) =>
    {
        var svf = new Svf(Rate);
        return t =>
        {
            // 3600 Hz lies just under the filter's limit of 3675 Hz, so raising it much further
            // has no effect.
            svf.Run(noise.Next(), 3600f, 0.9f);
            return svf.High * 0.22f * Perc(t, 0.0005f, 0.02f) * Gate(t, 0f, 0.12f, 0.02f);
        };
    };

    public static readonly Instrument Shaker = (_, _, noise) =>
    {
        var svf = new Svf(Rate);
        return t =>
        {
            svf.Run(noise.Next(), 3400f, 1.2f);
            // The gate alone shapes the sound: up by 0.02 s, down from 0.03 s, silent at 0.09 s.
            return svf.Band * 0.25f * Gate(t, 0.02f, 0.09f, 0.06f);
        };
    };

    /// <summary>
    /// The phase t * (95 - 25t) means a pitch of 95 - 50t Hz, so the drum sinks from 95 to about 78
    /// Hz over its 0.35 s.
    /// </summary>
    public static readonly Instrument Frame = (_, _, noise) =>
        t => (Sine(t * (95f - 25f * t)) * 0.6f + noise.Next() * 0.1f) * Perc(t, 0.002f, 0.12f) * Gate(t, 0f, 0.35f, 0.05f);

    public static readonly Instrument SleighBell = (_, _, noise) =>
        t => (Sine(t * 5200f) * 0.3f + Sine(t * 7300f) * 0.2f + noise.Next() * 0.25f) * 0.5f * Perc(t, 0.002f, 0.05f) * Gate(t, 0f, 0.2f, 0.04f);
}
