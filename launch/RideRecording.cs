using System.Globalization;
using System.Numerics;
using System.Text;
using Loam.Input;

namespace Graft.Launch;

/// <summary>
/// A ride's input as a small text file: the format version, the level, the seed and the speed factor it started with,
/// the frame step, then the pointer of every frame from the first (positions as shares of the screen, so that a ride
/// recorded at one window size plays back at another; repeated readings are written once with a count).
/// </summary>
/// <example>
/// graft-ride 1
/// level 7
/// seed 12345
/// speed 1
/// step 0.016666668
/// frames 3600
/// 130 0.5 0.5 0
/// 1 0.5 0.5 1
/// </example>
public sealed class RideRecording
{
    /// <summary>The format this build writes and reads.</summary>
    public const int FormatVersion = 1;

    private const string Magic = "graft-ride";

    public RideRecording(int level, int seed, float speed, float step, IReadOnlyList<PointerSample> frames)
    {
        Level = level;
        Seed = seed;
        Speed = speed;
        Step = step;
        Frames = frames;
    }

    public int Level { get; }
    public int Seed { get; }
    public float Speed { get; }

    /// <summary>Seconds of one frame: the host steps by this while it plays the recording back.</summary>
    public float Step { get; }

    /// <summary>The pointer of each frame, in shares of the screen (0 to 1, origin bottom left).</summary>
    public IReadOnlyList<PointerSample> Frames { get; }

    /// <summary>The text of the file.</summary>
    public string Write()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"{Magic} {FormatVersion}\nlevel {Level}\nseed {Seed}\nspeed {Speed:R}\nstep {Step:R}\nframes {Frames.Count}\n");
        for (var i = 0; i < Frames.Count;)
        {
            var f = Frames[i];
            var run = 1;
            while (i + run < Frames.Count && Frames[i + run] == f) run++;
            text.Append(c, $"{run} {f.Position.X:R} {f.Position.Y:R} {Flags(f)}\n");
            i += run;
        }
        return text.ToString();
    }

    /// <summary>Writes the file.</summary>
    public void Save(string path) => File.WriteAllText(path, Write());

    /// <summary>Reads a recording file; a file of another version or with a broken line is refused naming the line.</summary>
    public static RideRecording Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"{path}: the replay cannot be read: {e.Message.TrimEnd('.')}", LaunchException.BadFile);
        }
        return Parse(text, path);
    }

    /// <summary>Reads the text of a recording; <paramref name="name"/> names it in errors.</summary>
    public static RideRecording Parse(string text, string name)
    {
        var lines = text.Split('\n');
        var at = 0;
        LaunchException Broken(string why) => new($"{name}:{at}: {why}", LaunchException.BadFile);
        string[] Next(string key, int values)
        {
            // Reading past the last line means the file ended early.
            var line = at < lines.Length ? lines[at].TrimEnd('\r') : "";
            at++;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != values + 1 || (key.Length > 0 && words[0] != key))
                throw Broken(key.Length > 0 ? $"expected '{key}' and {values} value(s), found '{line}'" : $"expected {values + 1} values, found '{line}'");
            return words;
        }
        int Int(string word, string what, int min)
        {
            if (int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min) return v;
            throw Broken($"{what} must be a whole number of {min} or more, not '{word}'");
        }
        float Float(string word, string what, float min, float max)
        {
            if (float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max) return v;
            throw Broken($"{what} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{word}'");
        }

        var head = Next(Magic, 1);
        if (head[1] != FormatVersion.ToString(CultureInfo.InvariantCulture))
            throw Broken($"a ride recording of format {head[1]}; this build reads format {FormatVersion}");
        var level = Int(Next("level", 1)[1], "the level", 1);
        var seed = Int(Next("seed", 1)[1], "the seed", int.MinValue);
        var speed = Float(Next("speed", 1)[1], "the speed factor", GameManager.SpeedMin, GameManager.SpeedMax);
        var step = Float(Next("step", 1)[1], "the frame step", 1e-3f, 0.1f);
        var count = Int(Next("frames", 1)[1], "the frame count", 0);
        var frames = new List<PointerSample>(Math.Min(count, 1 << 20));
        while (frames.Count < count)
        {
            var w = Next("", 3);
            var run = Int(w[0], "a repeat count", 1);
            if (run > count - frames.Count) throw Broken($"{run} more frames than the {count} the header gives");
            var x = Float(w[1], "a pointer x", -1f, 2f);
            var y = Float(w[2], "a pointer y", -1f, 2f);
            var flags = Int(w[3], "the pointer flags", 0);
            if (flags > 7) throw Broken($"the pointer flags must be from 0 to 7, not {flags}");
            var sample = new PointerSample(new Vector2(x, y), (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0);
            for (var i = 0; i < run; i++) frames.Add(sample);
        }
        for (; at < lines.Length; at++)
            if (lines[at].Trim().Length > 0) { at++; throw Broken("more lines than the frames the header gives"); }
        return new RideRecording(level, seed, speed, step, frames);
    }

    private static int Flags(PointerSample s) => (s.Held ? 1 : 0) | (s.PressedSinceLastRead ? 2 : 0) | (s.ReleasedSinceLastRead ? 4 : 0);
}
