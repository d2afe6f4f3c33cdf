using System.Globalization;
using Graft.Launch;
using Loam.MonoGame;
using Loam.MonoGame.UI;
using StbImageSharp;

namespace Graft.Playtest;

/// <summary>
/// Plays one level in the window with a steering bot and writes one picture of a dozen moments of it side by side:
/// the level as it shows, the ride in even steps, the finish and the end screen, each stamped with its time.
/// <c>xvfb-run -a dotnet run --project tools/Graft.Playtest -- --sheet /tmp/level3.png --level 3 --window 1280x720</c>.
/// The window keeps its size for every shot, so a sheet shows what a player at that window shape sees.
/// </summary>
internal static class ContactSheet
{
    public const string Usage = "usage: Graft.Playtest --sheet FILE [--level N] [--window WxH] [--careless] [--seed N] [--frames DIR]";

    private const int Moments = 12;
    private const float Step = 0.5f;        // seconds between frames kept while riding
    private const float AfterVerdict = 4.5f; // the end screen has settled by then
    private const float GiveUp = 100f;

    /// <summary>True when the command line asks for a sheet.</summary>
    public static bool Wanted(string[] args) => args.Contains("--sheet");

    public static int Run(string[] args)
    {
        string? sheet = null, keep = null;
        int level = 1, width = 540, height = 960;
        int? seed = null;
        var style = Autoplay.CarefulPlayer;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--sheet": sheet = Next(); break;
                    case "--level": level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--player": style = Autoplay.Parse(Next()) ?? throw new FormatException(); break;
                    case "--frames": keep = Next(); break;
                    case "--window":
                        var parts = Next().Split('x', 'X');
                        if (parts.Length != 2) throw new FormatException();
                        width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                        height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        break;
                    default: throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                Console.Error.WriteLine($"playtest: {(e is ArgumentException ? e.Message : $"bad value for {args[i]}")}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (sheet is null || level < 1 || width < 64 || height < 64 || width > 8192 || height > 8192)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var shots = Directory.CreateTempSubdirectory("graft-sheet-").FullName;
        var frames = new List<(float Time, string Path)>();
        float? verdict = null;
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = width,
            Height = height,
            Title = "Graft playtest",
            Resizable = false,
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            MaxFrames = (int)(GiveUp * 60f),
        });
        var bot = new SteeringBot(host.Engine, style);
        host.Engine.PointerSource = bot;
        host.AddPass(UiDrawPass.FromAssets(host.Engine));
        GameRun? run = null;
        var failed = 0;
        host.Started += h =>
        {
            try
            {
                run = Launcher.Start(h.Engine, new LaunchSettings { Level = level, Seed = seed, Scratch = true });
            }
            catch (LaunchException e)
            {
                Console.Error.WriteLine($"playtest: {e.Message}");
                failed = e.ExitCode;
                h.Exit();
            }
        };
        var next = 1f;
        host.FrameDrawn += h =>
        {
            var now = (float)h.Engine.Time.RealtimeSinceStartup;
            if (verdict is null && run is { HasVerdict: true }) verdict = now;
            if (now >= next)
            {
                var path = Path.Combine(shots, string.Create(CultureInfo.InvariantCulture, $"{frames.Count:000}.png"));
                h.TakeScreenshot(path);
                // The shot is written at the end of the next drawn frame, a sixtieth later.
                frames.Add((now + 1f / 60f, path));
                next += Step;
            }
            if (verdict is { } v && now > v + AfterVerdict) h.Exit();
        };
        var quiet = Console.Out;
        Console.SetOut(TextWriter.Null); // one "screenshot:" line per kept frame says nothing here
        try
        {
            host.Run();
        }
        finally
        {
            Console.SetOut(quiet);
        }
        if (failed != 0) return failed;
        var chosen = Choose(frames, verdict);
        Compose(sheet, chosen, width, height);
        if (keep is not null)
        {
            // The moments of the sheet at full size, named by their time in the run.
            Directory.CreateDirectory(keep);
            foreach (var (time, path) in chosen)
                File.Copy(path, Path.Combine(keep, string.Create(CultureInfo.InvariantCulture, $"{time:00.0}.png")), true);
        }
        var outcome = run?.Level is { } scene && run.HasVerdict ? RideOutcome.Of(scene).ToString() : "no verdict";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} {style} {width}x{height}: pressed at {bot.PressedAt:0.0} s, ended at {bot.VerdictAt:0.0} s: {outcome}; sheet {Path.GetFullPath(sheet)}"));
        run?.Dispose();
        try { Directory.Delete(shots, true); } catch (IOException) { }
        return 0;
    }

    // The first frame after the press, the ride in even steps up to the verdict, then the end screen twice: as it
    // opens and once it has settled.
    private static List<(float Time, string Path)> Choose(List<(float Time, string Path)> frames, float? verdict)
    {
        var written = frames.Where(f => File.Exists(f.Path)).ToList();
        if (written.Count <= Moments) return written;
        var end = verdict ?? written[^1].Time;
        var ride = written.Where(f => f.Time <= end).ToList();
        var after = written.Where(f => f.Time > end).ToList();
        var picked = new List<(float, string)>();
        var tail = after.Count == 0 ? 0 : Math.Min(3, after.Count);
        var count = Moments - tail;
        for (var i = 0; i < count && ride.Count > 0; i++)
            picked.Add(ride[(int)MathF.Round(i * (ride.Count - 1) / (float)Math.Max(1, count - 1))]);
        if (tail > 0)
        {
            picked.Add(after[Math.Min(after.Count - 1, 1)]);
            if (tail > 1) picked.Add(after[after.Count / 2]);
            if (tail > 2) picked.Add(after[^1]);
        }
        return picked.Distinct().ToList();
    }

    private static void Compose(string sheetPath, List<(float Time, string Path)> chosen, int width, int height)
    {
        // Portrait windows sit six across, landscape ones three; each cell keeps the window's shape.
        var columns = width < height ? 6 : 3;
        var rows = Math.Max(1, (chosen.Count + columns - 1) / columns);
        var cellW = Math.Min(width, width < height ? 320 : 640);
        var cellH = (int)MathF.Round(cellW * height / (float)width);
        const int gap = 6;
        var sheetW = columns * cellW + (columns + 1) * gap;
        var sheetH = rows * cellH + (rows + 1) * gap;
        var sheet = new byte[sheetW * sheetH * 4];
        for (var i = 0; i < sheet.Length; i += 4)
        {
            sheet[i] = sheet[i + 1] = sheet[i + 2] = 32;
            sheet[i + 3] = 255;
        }
        for (var n = 0; n < chosen.Count; n++)
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(chosen[n].Path), ColorComponents.RedGreenBlueAlpha);
            var ox = gap + n % columns * (cellW + gap);
            var oy = gap + n / columns * (cellH + gap);
            Shrink(image, sheet, sheetW, ox, oy, cellW, cellH);
            Stamp(sheet, sheetW, ox + 4, oy + 4, string.Create(CultureInfo.InvariantCulture, $"{chosen[n].Time:0.0}s"));
        }
        PngWriter.Write(sheetPath, sheetW, sheetH, sheet);
    }

    // Box filter: every cell pixel is the mean of the window pixels under it, so thin lines stay visible.
    private static void Shrink(ImageResult image, byte[] sheet, int sheetW, int ox, int oy, int cellW, int cellH)
    {
        var sx = image.Width / (float)cellW;
        var sy = image.Height / (float)cellH;
        for (var y = 0; y < cellH; y++)
        {
            int y0 = (int)(y * sy), y1 = Math.Max(y0 + 1, (int)((y + 1) * sy));
            for (var x = 0; x < cellW; x++)
            {
                int x0 = (int)(x * sx), x1 = Math.Max(x0 + 1, (int)((x + 1) * sx));
                int r = 0, g = 0, b = 0, count = 0;
                for (var yy = y0; yy < y1 && yy < image.Height; yy++)
                    for (var xx = x0; xx < x1 && xx < image.Width; xx++)
                    {
                        var i = (yy * image.Width + xx) * 4;
                        r += image.Data[i]; g += image.Data[i + 1]; b += image.Data[i + 2];
                        count++;
                    }
                var o = ((oy + y) * sheetW + ox + x) * 4;
                if (count == 0) continue;
                sheet[o] = (byte)(r / count);
                sheet[o + 1] = (byte)(g / count);
                sheet[o + 2] = (byte)(b / count);
            }
        }
    }

    // A 3x5 dot font for the time stamp (digits, point, 's'), drawn three pixels a dot on a dark plate.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001001001001",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['.'] = "000000000000010", ['s'] = "000011010001110",
    };

    private static void Stamp(byte[] sheet, int sheetW, int x, int y, string text)
    {
        const int dot = 3;
        var w = text.Length * 4 * dot + dot;
        var h = 7 * dot;
        Fill(sheet, sheetW, x, y, w, h, 0);
        for (var c = 0; c < text.Length; c++)
        {
            if (!Glyphs.TryGetValue(text[c], out var glyph)) continue;
            for (var i = 0; i < 15; i++)
                if (glyph[i] == '1') Fill(sheet, sheetW, x + dot + (c * 4 + i % 3) * dot, y + dot + i / 3 * dot, dot, dot, 255);
        }
    }

    private static void Fill(byte[] sheet, int sheetW, int x, int y, int w, int h, byte value)
    {
        for (var yy = y; yy < y + h; yy++)
            for (var xx = x; xx < x + w && xx < sheetW; xx++)
            {
                var o = (yy * sheetW + xx) * 4;
                if (o + 2 >= sheet.Length) return;
                sheet[o] = sheet[o + 1] = sheet[o + 2] = value;
            }
    }
}
