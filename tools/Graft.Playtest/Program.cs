using System.Globalization;
using Loam.MonoGame;
using Loam.MonoGame.UI;

namespace Graft.Playtest;

/// <summary>
/// Plays the saved level in the real window with a steering bot and writes screenshots at set times, for looking
/// at the game as a player sees it:
/// <c>xvfb-run -a dotnet run --project tools/Graft.Playtest -- careful /tmp/shots 2.4 10 20 33 36</c>.
/// The bot presses at 2.5 s (after the loading fade) and steers until the verdict; the run ends after the last shot.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] is not ("careful" or "careless"))
        {
            Console.Error.WriteLine("usage: Graft.Playtest careful|careless OUT_DIR SECONDS...");
            return 2;
        }
        var times = new List<float>();
        foreach (var a in args[2..])
        {
            if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0f)
            {
                Console.Error.WriteLine($"playtest: '{a}' is not a number of seconds");
                return 2;
            }
            times.Add(t);
        }
        times.Sort();
        var mode = args[0];
        var outDir = Directory.CreateDirectory(args[1]).FullName;
        var data = Directory.CreateTempSubdirectory("graft-playtest-").FullName;
        var last = times[^1];
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = 540,
            Height = 960,
            Title = "Graft playtest",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            MaxFrames = (int)((last + 2f) * 60f),
        });
        host.Engine.PersistentDataPath = data;
        var bot = new SteeringBot(host.Engine, careful: mode == "careful");
        host.Engine.PointerSource = bot;
        host.AddPass(UiDrawPass.FromAssets(host.Engine));
        host.Started += h =>
        {
            Loam.Injection.ProjectContext.Install(h.Engine);
            h.Engine.Scenes.Load(0);
        };
        var next = 0;
        host.FrameDrawn += h =>
        {
            var now = h.Engine.Time.RealtimeSinceStartup;
            while (next < times.Count && now >= times[next])
                h.TakeScreenshot(Path.Combine(outDir, string.Create(CultureInfo.InvariantCulture, $"{mode}-{times[next++]:00.0}.png")));
            if (next >= times.Count && now > last + 0.2f) h.Exit();
        };
        host.Run();
        Console.WriteLine($"{mode}: {bot.Log}");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}
