using System.Diagnostics;
using StbImageSharp;
using Xunit.Abstractions;

namespace Graft.Tests.app;

/// <summary>
/// The game in its real window under a virtual display, played with real key events (xdotool): a held arrow starts
/// the level and steers the tree, Escape opens the pause screen, and arrows and Enter reach QUIT, which ends the run
/// and keeps the progress. F12 writes the screenshots the test reads back.
/// </summary>
public sealed class KeysWindowTests(ITestOutputHelper output)
{
    private const int Width = 360, Height = 640;

    private const string Script = """
        set -u
        app="$1"; data="$2"
        dotnet exec "$app" --data-dir "$data" --window 360x640 > game.log 2>&1 &
        pid=$!
        win=""
        for i in $(seq 1 150); do
          win=$(xdotool search --name '^Graft$' 2>/dev/null | head -1)
          [ -n "$win" ] && break
          sleep 0.2
        done
        if [ -z "$win" ]; then echo "no window"; kill $pid; cat game.log; exit 3; fi
        xdotool windowfocus --sync "$win" 2>/dev/null || xdotool windowfocus "$win"
        # The first level loads and fades in from the loading cover (slowly on a busy machine).
        sleep 8
        key() { xdotool keydown "$1"; sleep 0.12; xdotool keyup "$1"; sleep 0.5; }
        key F12
        xdotool keydown Right; sleep 0.8; xdotool keyup Right; sleep 1.2
        key F12
        key Escape; sleep 1
        key F12
        # RESUME is focused; QUIT is three down.
        key Down; key Down; key Down; key Return
        for i in $(seq 1 100); do kill -0 $pid 2>/dev/null || break; sleep 0.2; done
        if kill -0 $pid 2>/dev/null; then echo "the game did not quit"; kill $pid; exit 4; fi
        wait $pid
        echo "game exit $?"
        """;

    [Fact]
    public async Task Held_arrow_steers_the_tree_Escape_pauses_and_keys_reach_Quit_which_keeps_the_progress()
    {
        foreach (var tool in (string[])["xvfb-run", "xdotool"])
            if (!OnPath(tool))
            {
                output.WriteLine($"skipped: no {tool} (apt-get install xvfb xauth libgl1-mesa-dri xdotool)");
                return;
            }
        var work = Directory.CreateTempSubdirectory("graft-keys-").FullName;
        try
        {
            var data = Path.Combine(work, "data");
            File.WriteAllText(Path.Combine(work, "play.sh"), Script);
            var app = Path.Combine(AppContext.BaseDirectory, "Graft.App.dll");
            var psi = new ProcessStartInfo("xvfb-run") { WorkingDirectory = work, RedirectStandardOutput = true, RedirectStandardError = true };
            // Other window tests start virtual displays at the same time: begin the search for a free one at a random
            // number, so that two runs do not race for the same.
            var display = Random.Shared.Next(100, 5000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", display, "-s", "-screen 0 1024x768x24", "bash", "play.sh", app, data }) psi.ArgumentList.Add(a);
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
            {
                try { await p.WaitForExitAsync(timeout.Token); }
                catch (OperationCanceledException) { p.Kill(entireProcessTree: true); }
            }
            var log = await stdout + await stderr;
            var game = Path.Combine(work, "game.log");
            if (File.Exists(game)) log += File.ReadAllText(game);
            output.WriteLine(log);
            Assert.True(p.ExitCode == 0 && log.Contains("game exit 0"), $"the run did not end by its own QUIT:\n{log}");

            var shots = Directory.GetFiles(work, "screenshot-*.png").Order(StringComparer.Ordinal).ToArray();
            Assert.True(shots.Length == 3, $"three screenshots expected, got {shots.Length}");
            var (start, riding, paused) = (Read(shots[0]), Read(shots[1]), Read(shots[2]));

            var before = TreeX(start);
            var after = TreeX(riding);
            Assert.True(after - before > 0.1f * Width, $"the tree rode right: from x {before:0} to {after:0}");

            // The pause screen: the panel's RESUME button in the middle, the shade over the road beside it.
            var resume = paused.At(0.3f, 0.378f); // beside its label
            Assert.True(resume.G > 150 && resume.R < 130 && resume.B < 150, $"RESUME is green, got {resume}");
            Assert.True(paused.At(0.05f, 0.9f).Sum < riding.At(0.05f, 0.9f).Sum * 0.6f, "the shade darkens the road");

            // The end of the run saved the store.
            Assert.True(File.Exists(Path.Combine(data, "DataMain.bin")));
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("GRAFT_KEEP_SHOTS") is null) Directory.Delete(work, recursive: true);
        }
    }

    private sealed record Shot(ImageResult Image)
    {
        public (int R, int G, int B, int Sum) At(float fx, float fy) => Pixel((int)(fx * (Image.Width - 1)), (int)(fy * (Image.Height - 1)));

        public (int R, int G, int B, int Sum) Pixel(int x, int y)
        {
            var i = (y * Image.Width + x) * 4;
            int r = Image.Data[i], g = Image.Data[i + 1], b = Image.Data[i + 2];
            return (r, g, b, r + g + b);
        }
    }

    private static Shot Read(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return new Shot(image);
    }

    // The rider's dark trousers and shoes: the mean x of the near-black pixels in the band of the screen they ride in.
    private static float TreeX(Shot shot)
    {
        double sum = 0;
        var count = 0;
        for (var y = (int)(0.62f * Height); y < (int)(0.72f * Height); y++)
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b, _) = shot.Pixel(x, y);
                if (r < 70 && g < 70 && b < 80) { sum += x; count++; }
            }
        Assert.True(count > 20, $"the rider shows in the screenshot ({count} dark pixels)");
        return (float)(sum / count);
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));
}
