using System.Globalization;

namespace Graft.App;

/// <summary>The command line of the game.</summary>
internal sealed class Options
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public bool Help { get; private set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public string? Screenshot { get; private set; }
    public float? ScreenshotAt { get; private set; }
    public string? Scene { get; private set; }
    public float? TouchAt { get; private set; }

    /// <summary>Everything after a sub-command word ("save show ..."), or empty.</summary>
    public string[] Command { get; private set; } = [];

    public const string Usage = """
        Usage: Graft.App [options]
               Graft.App save show|set KEY VALUE|reset [--data-dir DIR]

        Options:
          --headless            run without a window (fixed 60 frames per second clock)
          --frames N            stop after N frames
          --seed N              seed the random draws so that a run can be replayed
          --data-dir DIR        keep the save file and preferences in DIR
          --window WxH          window size in pixels (default 540x960)
          --scene FILE          open this scene file (under assets/) instead of the boot scene
          --screenshot FILE     write a PNG of the window ...
          --at SECONDS          ... after that many seconds of play, then stop
          --touch-at SECONDS    play a short drag to the right from the screen centre at that
                                time (the first touch starts the level), e.g. for screenshots
          --help                show this text
        """;

    /// <summary>Parses <paramref name="args"/>; a wrong option throws <see cref="UsageException"/>.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        var command = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new UsageException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames": o.Frames = PositiveInt(a, Next()); break;
                case "--seed": o.Seed = Int(a, Next()); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--at": o.ScreenshotAt = Seconds(a, Next()); break;
                case "--touch-at": o.TouchAt = Seconds(a, Next()); break;
                case "--window":
                    var w = Next();
                    var parts = w.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var ww) || !int.TryParse(parts[1], out var hh) || ww < 64 || hh < 64 || ww > 16384 || hh > 16384)
                        throw new UsageException($"--window needs WIDTHxHEIGHT (for example 540x960), not '{w}'");
                    o.WindowWidth = ww;
                    o.WindowHeight = hh;
                    break;
                default:
                    // Words of a sub-command may be negative numbers ("save set speed -1").
                    if (a.StartsWith("--") || (command.Count == 0 && a != "save"))
                        throw new UsageException($"unknown option '{a}'");
                    command.Add(a);
                    break;
            }
        }
        o.Command = command.ToArray();
        if (o.ScreenshotAt is not null && o.Screenshot is null) throw new UsageException("--at needs --screenshot FILE");
        return o;
    }

    private static float Seconds(string name, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && float.IsFinite(s)
            ? s
            : throw new UsageException($"{name} needs a number of seconds, not '{value}'");

    private static int Int(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new UsageException($"{name} needs a whole number, not '{value}'");

    private static int PositiveInt(string name, string value)
    {
        var v = Int(name, value);
        return v >= 0 ? v : throw new UsageException($"{name} needs a number of 0 or more, not '{value}'");
    }
}

/// <summary>A command line that cannot be run; the message says what is wrong.</summary>
internal sealed class UsageException(string message) : Exception(message);
