/*
 * Tracks.All describes the loops as data and Track.Render turns one into samples. For each bar
 * Render places the comping and bass through Play, then picks the tune note by note, then adds the
 * drums; all of them end in Note, which mixes one voice into the shared buffer. One noise source
 * and one random generator, both started from Seed, run through the whole render, so the order of
 * notes is part of the result: adding, removing or moving one changes the noise of those after it,
 * and a changed lead rhythm changes the tune too.
 */
namespace Graft.SoundGen;

/// <summary>
/// One loop of a setting's music: four bars over four chords, a bass line, a comping part, a tune drawn from the
/// chord and scale notes by a fixed seed, and a drum pattern. Notes that ring past the loop's end carry on at
/// its start, and the last beat leaves room for the tails to die down, so the loop joins without a click.
/// </summary>
internal sealed record Track(
    string Name,
    float Bpm,
    int Root,
    int[] Scale,
    int[][] Chords,
    Instrument Lead,
    Instrument Comp,
    Instrument Bass,
    string CompRhythm,
    string BassRhythm,
    string LeadRhythm,
    (Instrument Drum, string Pattern, float Gain)[] Drums,
    int Seed,
    float LeadGain = 1f,
    float CompGain = 1f,
    float BassGain = 1f)
{
    /// <summary>
    /// A step is a sixteenth note, four to a beat. Render reads all sixteen steps of each rhythm,
    /// so a shorter string throws and anything beyond the sixteenth sign starts no note.
    /// </summary>
    private const int Bars = 4, Steps = 16;

    /// <summary>
    /// At 120 beats a minute a step is 60 / 120 / 4 = 0.125 s, and the loop of 64 steps lasts 8 s.
    /// </summary>
    public float StepSeconds => 60f / Bpm / 4f;
    public float Seconds => Bars * Steps * StepSeconds;

    public Buffer Render()
    {
        var b = new Buffer(Instruments.Rate, Seconds);
        var noise = new Noise(Seed);
        var step = StepSeconds;
        var rng = new Random(Seed);
        // The tune's starting point, an octave above the root on the third scale note (76 for root
        // 60 in PentaMajor). It is not played itself; it only steers the first choice, and the
        // scale needs at least three notes.
        var lastMelody = Root + 12 + Scale[2];
        for (var bar = 0; bar < Bars; bar++)
        {
            // One chord a bar; a list shorter than four starts over.
            var chord = Chords[bar % Chords.Length];
            var barStart = bar * Steps * step;
            // Comping: a held chord ('-' holds) or stabs ('x'), all under one bar.
            var last = bar == Bars - 1;
            Play(b, noise, CompRhythm, barStart, step, Comp, CompGain, last,
                (i, _) => chord.Select(c => Root + c).ToArray());
            Play(b, noise, BassRhythm, barStart, step, Bass, BassGain, last,
                (i, n) => [Root - 24 + chord[0] % 12 + (n % 4 == 3 ? 7 : 0)]);
            for (var i = 0; i < Steps; i++)
            {
                if (LeadRhythm[i] != 'x') continue;
                // The last beat of the loop stays quiet so the tune's tail fades before the join.
                if (bar == Bars - 1 && i >= Steps - 4) continue;
                var length = HoldLength(LeadRhythm, i) * step;
                // The chosen note is the reference for the next one, across bar lines too, which
                // keeps the tune moving in small steps.
                lastMelody = NextMelodyNote(rng, chord, lastMelody, strong: i % 4 == 0);
                Note(b, noise, barStart + i * step, length, Lead, lastMelody, LeadGain * 0.9f);
            }
            // An 'x' plays in every bar, an 'o' only in the second and fourth. Unlike the other
            // parts, drums go on through the last beat. The pitch 60 is a filler that drum voices
            // ignore.
            foreach (var (drum, pattern, gain) in Drums)
                for (var i = 0; i < Steps; i++)
                    if (pattern[i] == 'x' || (pattern[i] == 'o' && bar % 2 == 1))
                        Note(b, noise, barStart + i * step, step, drum, 60, gain);
        }
        // The offset goes first, because Master's saturation would bend an off-centre wave
        // unevenly. There is no FadeEdges as in the one-shot sounds: it would cut a dip into the
        // join of the loop.
        return b.RemoveDc().Master(0.7f, drive: 1.1f);
    }

    /// <summary>
    /// Plays one bar of a rhythm. The callback receives the step and the number of notes already
    /// played in this bar, and returns the MIDI notes to sound together.
    /// </summary>
    private static void Play(Buffer b, Noise noise, string rhythm, float barStart, float step, Instrument instrument, float gain, bool lastBar, Func<int, int, int[]> notes)
    {
        var n = 0;
        for (var i = 0; i < Steps; i++)
        {
            if (rhythm[i] != 'x') continue;
            // The last beat of the loop stays quiet so the tails fade before the join.
            if (lastBar && i >= Steps - 4) continue;
            var length = HoldLength(rhythm, i) * step;
            foreach (var midi in notes(i, n)) Note(b, noise, barStart + i * step, length, instrument, midi, gain);
            n++;
        }
    }

    // A note lasts its step and the '-' steps after it.
    private static int HoldLength(string rhythm, int i)
    {
        // The count stops at the end of the string, so a hold never reaches into the next bar:
        // "x--." gives 3 at step 0, and an 'x' with fifteen '-' gives 16.
        var n = 1;
        while (i + n < rhythm.Length && rhythm[i + n] == '-') n++;
        return n;
    }

    private int NextMelodyNote(Random rng, int[] chord, int previous, bool strong)
    {
        // Strong beats land on a chord note near the last one; weak ones step through the scale.
        var candidates = new List<int>();
        // Both kinds of candidate cover two octaves above the root. Chord notes are folded by % 12
        // first, so V (7, 11, 14) offers 7, 11 and 2 in each octave.
        for (var octave = 12; octave <= 24; octave += 12)
        {
            if (strong) candidates.AddRange(chord.Select(c => Root + octave + c % 12));
            else candidates.AddRange(Scale.Select(s => Root + octave + s));
        }
        var near = candidates.Where(c => Math.Abs(c - previous) <= (strong ? 5 : 3) && c != previous).ToList();
        // If nothing is near enough, any candidate may be drawn, so the pool is empty only when
        // the chord or scale is.
        var pool = near.Count > 0 ? near : candidates;
        return pool[rng.Next(pool.Count)];
    }

    private static void Note(Buffer b, Noise noise, float start, float length, Instrument instrument, int midi, float gain)
    {
        // A new voice for each note, so no filter or string state carries over from the one
        // before.
        var voice = instrument(Dsp.Hz(midi), length, noise);
        // The span outlasts the longest gate, length + Tail, and the drums' fixed gates of at most
        // 0.35 s, so no voice is cut off while sounding. Wrapping adds what passes the loop's end
        // to its beginning.
        b.Add(start, length + Instruments.Tail + 0.2f, t => voice(t) * gain, wrap: true);
    }
}

/// <summary>The nine settings' tracks.</summary>
internal static class Tracks
{
    /// <summary>
    /// Scales are semitones over the root, kept within one octave because NextMelodyNote adds the
    /// octaves itself.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    private static readonly int[] PentaMajor = [0, 2, 4, 7, 9];
    private static readonly int[] PentaMinor = [0, 3, 5, 7, 10];
    private static readonly int[] Hijaz = [0, 1, 4, 5, 7, 8, 10];

    // Chords as semitones over the root.
    private static readonly int[] I = [0, 4, 7], IV = [5, 9, 12], V = [7, 11, 14], vi = [9, 12, 16], ii = [2, 5, 9], iii = [4, 7, 11];
    /// <summary>
    /// Notes above 11 keep the comped chord rising from its first note; the bass and the tune fold
    /// them back with % 12.
    /// </summary>
    private static readonly int[] i = [0, 3, 7], iv = [5, 8, 12], VI = [8, 12, 15], VII = [10, 14, 17], III = [3, 7, 10], bII = [1, 5, 8];

    /// <summary>
    /// Each track is built when the caller reaches it, and rendered only when Render is called. In
    /// the rhythms 'x' starts a note, '-' holds it and '.' rests.
    /// </summary>
    public static IEnumerable<Track> All()
    {
        // The lead starts notes at steps 0, 3, 6, 8 and 12; 0, 8 and 12 are strong and take chord
        // notes, 3 and 6 take scale notes, and the last bar drops step 12.
        yield return new Track("meadow", 104, 60, PentaMajor, [I, V, vi, IV], Instruments.Flute, Instruments.Marimba, Instruments.SineBass,
            CompRhythm: "..x...x...x...x.", BassRhythm: "x.......x...x...", LeadRhythm: "x-.x-.x.x---x-..",
            Drums: [(Instruments.Kick, "x.......x.......", 0.7f), (Instruments.Shaker, "..x...x...x...x.", 0.6f)], Seed: 1,
            CompGain: 0.55f);
        yield return new Track("orchard", 112, 67, Major, [I, IV, ii, V], Instruments.Flute, Instruments.Pluck, Instruments.PluckBass,
            CompRhythm: "x.x.x.x.x.x.x.x.", BassRhythm: "x...x...x...x...", LeadRhythm: "x.x.x---x.x.x---",
            Drums: [(Instruments.Kick, "x...x...x...x...", 0.55f), (Instruments.Hat, "..x...x...x...x.", 0.7f), (Instruments.Snare, "....x.......x...", 0.45f)], Seed: 2,
            CompGain: 0.35f, LeadGain: 0.8f);
        yield return new Track("autumn", 90, 62, Dorian, [i, VII, VI, VII], Instruments.EPiano, Instruments.EPiano, Instruments.SineBass,
            CompRhythm: "x-----x-----x---", BassRhythm: "x.....x.....x...", LeadRhythm: "x--.x-x-x--.x---",
            Drums: [(Instruments.Kick, "x.........x.....", 0.6f), (Instruments.Shaker, "x.x.x.x.x.x.x.x.", 0.35f), (Instruments.Snare, "....x.......x...", 0.3f)], Seed: 3,
            CompGain: 0.4f, LeadGain: 0.9f);
        // At 80 beats a minute the held comping chord lasts 16 * 0.1875 = 3 s, long enough for the
        // pad's slow attack and release.
        yield return new Track("dusk", 80, 57, Minor, [i, VI, III, VII], Instruments.Bell, Instruments.Pad, Instruments.SineBass,
            CompRhythm: "x---------------", BassRhythm: "x-------x-------", LeadRhythm: "x---..x-x---....",
            Drums: [(Instruments.Kick, "x.......x.......", 0.5f), (Instruments.Hat, "....x.......x...", 0.4f)], Seed: 4,
            CompGain: 1f, LeadGain: 0.7f);
        yield return new Track("beach", 116, 65, Major, [I, vi, IV, V], Instruments.Steel, Instruments.Steel, Instruments.PluckBass,
            CompRhythm: "..x...x...x.x...", BassRhythm: "x..x..x.x..x..x.", LeadRhythm: "x.xx.x.xx.x.x-..",
            Drums: [(Instruments.Kick, "x..x....x..x....", 0.55f), (Instruments.Shaker, "x.xxx.xxx.xxx.xx", 0.35f), (Instruments.Snare, "....x.......x...", 0.3f)], Seed: 5,
            CompGain: 0.35f, LeadGain: 0.85f);
        yield return new Track("desert", 96, 64, Hijaz, [i, bII, i, VII], Instruments.Pluck, Instruments.Organ, Instruments.PluckBass,
            CompRhythm: "x-------x-------", BassRhythm: "x..x..x.x..x..x.", LeadRhythm: "xxx-x.xxx-x.x---",
            Drums: [(Instruments.Frame, "x..x..x...x..x..", 0.7f), (Instruments.Shaker, "..x...x...x...x.", 0.4f)], Seed: 6,
            CompGain: 0.45f, LeadGain: 1f);
        yield return new Track("snow", 88, 63, Major, [I, iii, IV, V], Instruments.MusicBox, Instruments.Pad, Instruments.SineBass,
            CompRhythm: "x-------x-------", BassRhythm: "x.......x.......", LeadRhythm: "x.x.x.x-x.x.x---",
            Drums: [(Instruments.SleighBell, "x.x.x.x.x.x.x.x.", 0.35f), (Instruments.Kick, "x.......x.......", 0.45f)], Seed: 7,
            CompGain: 0.8f, LeadGain: 0.9f);
        // Strong beats draw from the chord, not the scale, so over VI the tune can land on 8,
        // which PentaMinor lacks.
        yield return new Track("night", 74, 59, PentaMinor, [i, VI, iv, VII], Instruments.Bell, Instruments.Pad, Instruments.SineBass,
            CompRhythm: "x---------------", BassRhythm: "x.....x.x.......", LeadRhythm: "x-----x.....x---",
            Drums: [(Instruments.Kick, "x.........x.....", 0.45f), (Instruments.Hat, "..x...x...x...x.", 0.3f)], Seed: 8,
            CompGain: 0.9f, LeadGain: 0.6f);
        // Eight bass notes a bar put the raised fifth on the fourth and the eighth.
        yield return new Track("candy", 126, 58, Major, [I, vi, ii, V], Instruments.Chip, Instruments.Chip, Instruments.SquareBass,
            CompRhythm: "..x.x...x.x...x.", BassRhythm: "x.x.x.x.x.x.x.x.", LeadRhythm: "x.xxx.x.xxx.x.x.",
            Drums: [(Instruments.Kick, "x...x...x...x...", 0.6f), (Instruments.Snare, "....x.......x...", 0.4f), (Instruments.Hat, "..x...x...x...x.", 0.5f)], Seed: 9,
            CompGain: 0.5f, LeadGain: 0.9f, BassGain: 0.8f);
    }
}
