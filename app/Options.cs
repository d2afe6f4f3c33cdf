/*
 * Declares the options as static fields and reads their values through an instance wrapped around
 * one parse result. Each declaration passes through Add, which collects it in a list that
 * CommandLine.Build copies onto the root command. Custom parsers turn text into values and report
 * bad text as parse errors. CommandLine.Run calls CheckTogether only when there are no such
 * errors, so that check works on values that have parsed.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Graft.Launch;

namespace Graft.App;

/// <summary>
/// Every option of the game's command line, declared once. To add one, declare it here with <see cref="Add{T}"/> (its
/// name, help text and checks) and read it where it is used with <c>options.Get(Options.YourOption)</c>; the parser,
/// the help text and the usage printed for a wrong command line pick it up from here.
/// </summary>
internal sealed class Options(ParseResult result)
{
    /// <summary>
    /// Must stay above the options: static fields are initialised in the order they are written,
    /// and each option's Add call needs this list to exist. The order of the declarations is also
    /// the order of the help.
    /// </summary>
    private static readonly List<Option> all = [];

    public static readonly Option<bool> Headless = Add(new Option<bool>("--headless")
    {
        Description = "run without a window (a fixed 60 frames per second clock)",
    });

    /// <summary>
    /// Named for the exception, so Program negates it when it sets PauseOnFocusLoss.
    /// </summary>
    public static readonly Option<bool> NoAutoPause = Add(new Option<bool>("--no-autopause")
    {
        Description = "keep playing when the window loses the focus (by default the game pauses)",
    });

    /// <summary>
    /// Null means not given, and then the host decides: a windowed run has no frame limit, a
    /// headless one stops after 600 frames, or after 240 seconds' worth of frames when a bot or a
    /// replay plays. 0 is accepted.
    /// </summary>
    public static readonly Option<int?> Frames = Add(new Option<int?>("--frames")
    {
        Description = "stop after N frames",
        HelpName = "N",
        CustomParser = WholeNumber(0),
    });

    /// <summary>
    /// With int.MinValue as the lower bound every int is accepted, negative ones included.
    /// </summary>
    public static readonly Option<int?> Seed = Add(new Option<int?>("--seed")
    {
        Description = "seed every random draw of the run, so that it can be played again",
        HelpName = "N",
        CustomParser = WholeNumber(int.MinValue),
    });

    /// <summary>
    /// Recursive makes it valid after a sub-command too, as in "save show --data-dir DIR".
    /// </summary>
    public static readonly Option<string?> DataDir = Add(new Option<string?>("--data-dir")
    {
        Description = "keep the save file and preferences in DIR (a scratch folder with --level)",
        HelpName = "DIR",
        Recursive = true,
    });

    /// <summary>
    /// Giving any level makes Program start a scratch run, so the ride does not count as the
    /// player's progress.
    /// </summary>
    public static readonly Option<int?> Level = Add(new Option<int?>("--level")
    {
        Description = "play level N (from 1; past 10 the levels cycle through scenes 6-10) without editing the save",
        HelpName = "N",
        CustomParser = WholeNumber(1),
    });

    public static readonly Option<string?> Scene = Add(new Option<string?>("--scene")
    {
        Description = "play this level scene of the build list (scenes/level3.yaml or level3) through the boot scene",
        HelpName = "FILE",
    });

    /// <summary>
    /// A value here changes how the run ends as well as who steers: Ride then stops at the verdict
    /// in a headless run and prints the result line. It also makes the run a scratch one.
    /// </summary>
    public static readonly Option<Autoplay?> AutoplayStyle = Add(new Option<Autoplay?>("--autoplay")
    {
        Description = "let the steering bot play: careful, careless, or skill:P (0 to 1, a human-like player); headless, the run ends at the verdict with a result line (JSON)",
        HelpName = "careful|careless|skill:P",
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // Parse gives null for text it does not know, which leads to the error below.
            if (Autoplay.Parse(text) is { } style) return style;
            r.AddError($"--autoplay needs careful, careless or skill:P with P from 0 to 1, not '{text}'");
            return null;
        },
    });

    /// <summary>
    /// Also puts either host on a fixed step of 1/60 s, unless a replay brings its own step, so
    /// that the recorded frames can be played back evenly.
    /// </summary>
    public static readonly Option<string?> Record = Add(new Option<string?>("--record")
    {
        Description = "write the ride's input (level, seed, the touch of every frame from mouse, keys or controller) to FILE when the run ends",
        HelpName = "FILE",
    });

    /// <summary>
    /// Level, seed, speed and frame step come from the file. CheckTogether therefore refuses
    /// options that would set the level, the seed or the touch a second time.
    /// </summary>
    public static readonly Option<string?> Replay = Add(new Option<string?>("--replay")
    {
        Description = "play a ride written by --record back, headless or in the window, to the same result",
        HelpName = "FILE",
    });

    /// <summary>
    /// Not nullable, unlike most of its neighbours: the default factory supplies a size when the
    /// option is left out.
    /// </summary>
    public static readonly Option<(int Width, int Height)> Window = Add(new Option<(int Width, int Height)>("--window")
    {
        Description = "window size in pixels",
        HelpName = "WxH",
        DefaultValueFactory = _ => (540, 960),
        CustomParser = ParseSize,
    });

    public static readonly Option<string?> Screenshot = Add(new Option<string?>("--screenshot")
    {
        Description = "write a PNG of the window after --at seconds of play, then stop",
        HelpName = "FILE",
    });

    /// <summary>
    /// Stays null when not given, so that CheckTogether can tell it from an explicit 0; the window
    /// host is then given 0.
    /// </summary>
    public static readonly Option<float?> At = Add(new Option<float?>("--at")
    {
        Description = "seconds of play before the --screenshot",
        HelpName = "SECONDS",
        CustomParser = Seconds,
    });

    public static readonly Option<string?> Stats = Add(new Option<string?>("--stats")
    {
        Description = "write frame-time percentiles and draw calls to FILE when the run ends",
        HelpName = "FILE",
    });

    /// <summary>
    /// Program wraps the engine's pointer source in a ScriptedTouch, so this works in the window
    /// and headless.
    /// </summary>
    public static readonly Option<float?> TouchAt = Add(new Option<float?>("--touch-at")
    {
        Description = "play a short drag to the right from the screen centre at that time (the first touch starts the level)",
        HelpName = "SECONDS",
        CustomParser = Seconds,
    });

    /// <summary>
    /// Program accepts the folder only if it holds scenes/build.yaml, and otherwise ends the run as
    /// a bad command line.
    /// </summary>
    public static readonly Option<string?> Assets = Add(new Option<string?>("--assets")
    {
        Description = "read scenes, models and sprites from DIR instead of the assets folder beside the program",
        HelpName = "DIR",
        Recursive = true,
    });

    /// <summary>
    /// CommandLine.Build removes the parser's own version option first, which leaves this name
    /// free. Play looks at it before anything else, so no file is loaded.
    /// </summary>
    public static readonly Option<bool> Version = Add(new Option<bool>("--version")
    {
        Description = "print the game's version and the runtime it runs on, then stop",
    });

    public static readonly Option<string?> SoundLog = Add(new Option<string?>("--sound-log")
    {
        Description = "write every sound played (time, sound, bus, volume) to FILE as JSON lines, headless or in the window",
        HelpName = "FILE",
    });

    public static readonly Option<bool> Watch = Add(new Option<bool>("--watch")
    {
        Description = "restart the level whenever a file it is made from is saved (scene, template, material, data, sprite sheet)",
    });

    /// <summary>
    /// The name may be left out, and the value is then null, just as when the option is absent.
    /// Program.Start therefore asks Has, not Get, whether the gallery is wanted.
    /// </summary>
    public static readonly Option<string?> Gallery = Add(new Option<string?>("--gallery")
    {
        Description = "open the toolkit gallery's menu instead of the game, or one demo by name playing its scripted clicks (--gallery cutting)",
        HelpName = "NAME",
        Arity = ArgumentArity.ZeroOrOne,
    });

    /// <summary>
    /// Program refuses it together with --headless, and gives the editor a scratch save and a seed
    /// when none was chosen.
    /// </summary>
    public static readonly Option<string?> Edit = Add(new Option<string?>("--edit")
    {
        Description = "lay out a level with the mouse: FILE is a level scene (scenes/level3.yaml) or a new one (scenes/mine.yaml)",
        HelpName = "FILE",
    });

    /// <summary>The options in the order the help lists them.</summary>
    public static IReadOnlyList<Option> All => all;

    /// <summary>The value given for <paramref name="option"/>, or its default.</summary>
    public T Get<T>(Option<T> option) => result.GetValue(option)!;

    /// <summary>True when <paramref name="option"/> was given on the command line (not just defaulted).</summary>
    public bool Has(Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>Checks that involve more than one option; the message of the first that fails, or null.</summary>
    public static string? CheckTogether(ParseResult result)
    {
        var o = new Options(result);
        if (o.Get(At) is not null && o.Get(Screenshot) is null) return "--at needs --screenshot FILE";
        // Has is used for the others because it takes any Option whatever its value type. The
        // first match in the list is the one named: with both --level 3 and --seed 7, the message
        // speaks of --level.
        if (o.Get(Replay) is not null)
            foreach (var other in (Option[])[AutoplayStyle, Level, Scene, Seed, TouchAt])
                if (o.Has(other)) return $"--replay plays the recorded input of its level and seed; {other.Name} cannot be given with it";
        return null;
    }

    /// <summary>
    /// Returns the option it was given, so a field can be declared and registered in one
    /// expression. An option made without it would be missing from the command line and the help.
    /// </summary>
    private static Option<T> Add<T>(Option<T> option)
    {
        all.Add(option);
        return option;
    }

    /// <summary>A parser of whole numbers from <paramref name="min"/> up, with a message that says what it wants.</summary>
    private static Func<ArgumentResult, int?> WholeNumber(int min) => r =>
    {
        // Anything but exactly one token becomes empty text, which fails the parse below and gets
        // the same message.
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // A leading sign is allowed for the sake of the seed. "--frames -5" therefore parses, and
        // is turned away by the lower bound.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min) return v;
        // int.MinValue stands for no lower bound, so the message leaves the number out.
        var want = min == int.MinValue ? "a whole number" : $"a whole number of {min} or more";
        r.AddError($"{OptionName(r)} needs {want}, not '{text}'");
        return null;
    };

    private static float? Seconds(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // The text "Infinity" parses as a float, hence the check for a finite value; NaN already
        // fails the comparison with 0. Zero is valid, and the decimal sign is a point in every
        // locale.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0f && float.IsFinite(s)) return s;
        r.AddError($"{OptionName(r)} needs a number of seconds, not '{text}'");
        return null;
    }

    /// <summary>
    /// A shared parser sees only the argument; the option that owns it is the parent, and its name
    /// carries the dashes the player typed.
    /// </summary>
    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : r.Argument.Name;

    private static (int, int) ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        // Digits only, so signs and spaces are refused, and both limits are included: 64x64
        // passes, 63x64 does not. "540X960" works as well, while "1x2x3" splits into three parts
        // and fails.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        r.AddError($"--window needs WIDTHxHEIGHT from 64 to 16384 (for example 540x960), not '{text}'");
        // The 0 by 0 size never reaches the window, because the error just added stops the run.
        return default;
    }
}
