using System.Diagnostics;
using System.Globalization;
using StbImageSharp;
using Xunit.Abstractions;

namespace Graft.Tests.app;

/// <summary>
/// The game in its real window under a virtual display, played with real key events (xdotool): a held arrow starts
/// the level and steers the tree, Escape opens the pause screen, and arrows and Enter reach QUIT, which ends the run
/// and keeps the progress. F12 writes the screenshots the test reads back; it waits on them, not on the clock, so a
/// busy machine only makes it slower.
/// </summary>
public sealed class KeysWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = 360, Height = 640;
    private readonly string _work = Directory.CreateTempSubdirectory("graft-keys-").FullName;
    private readonly List<Process> _started = new();
    private string _display = "";

    [Fact]
    public async Task Held_arrow_steers_the_tree_Escape_pauses_and_keys_reach_Quit_which_keeps_the_progress()
    {
        foreach (var tool in (string[])["Xvfb", "xdotool"])
            if (!OnPath(tool))
            {
                output.WriteLine($"skipped: no {tool} (apt-get install xvfb xauth libgl1-mesa-dri xdotool)");
                return;
            }
        await StartDisplay();
        var data = Path.Combine(_work, "data");
        var game = Start("dotnet", "exec", Path.Combine(AppContext.BaseDirectory, "Graft.App.dll"), "--data-dir", data, "--window", $"{Width}x{Height}");
        var window = "";
        for (var i = 0; i < 150 && window.Length == 0 && !game.HasExited; i++)
        {
            window = (await Tool("xdotool", "search", "--name", "^Graft$")).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (window.Length == 0) await Task.Delay(200);
        }
        Assert.True(window.Length > 0, "the game's window never showed");
        await Tool("xdotool", "windowfocus", "--sync", window);

        // The level shows once the loading cover (one flat blue) has gone from the middle and the corner.
        var start = await Shot();
        for (var i = 0; i < 60 && (IsCover(start.At(0.5f, 0.5f)) || IsCover(start.At(0.1f, 0.9f))); i++)
        {
            await Task.Delay(500);
            start = await Shot();
        }
        await Task.Delay(1500);
        start = await Shot();

        await Tool("xdotool", "keydown", "Right");
        await Task.Delay(800);
        await Tool("xdotool", "keyup", "Right");
        await Task.Delay(1200);
        var riding = await Shot();
        await Key("Escape");
        await Task.Delay(1000);
        var paused = await Shot();
        // RESUME is focused; QUIT is three down.
        foreach (var key in (string[])["Down", "Down", "Down", "Return"]) await Key(key);
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
        {
            try { await game.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException) { }
        }
        Assert.True(game.HasExited && game.ExitCode == 0, "the game did not end by its own QUIT");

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

    public void Dispose()
    {
        foreach (var p in _started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (Environment.GetEnvironmentVariable("GRAFT_KEEP_SHOTS") is null) Directory.Delete(_work, recursive: true);
    }

    // Other window tests start virtual displays at the same time: try random numbers until one stays up.
    private async Task StartDisplay()
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            _display = ":" + Random.Shared.Next(100, 30000).ToString(CultureInfo.InvariantCulture);
            var x = Start("Xvfb", _display, "-screen", "0", "1024x768x24", "-nolisten", "tcp");
            await Task.Delay(700);
            if (!x.HasExited && (await Tool("xdotool", "getdisplaygeometry")).Contains("1024")) return;
        }
        Assert.Fail("no virtual display would start");
    }

    private Process Start(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = _work, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var p = Process.Start(psi)!;
        // Drained so that a chatty child never blocks on a full pipe.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _started.Add(p);
        return p;
    }

    private async Task<string> Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var text = await p.StandardOutput.ReadToEndAsync();
        await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        return text;
    }

    private async Task Key(string key)
    {
        await Tool("xdotool", "keydown", key);
        await Task.Delay(120);
        await Tool("xdotool", "keyup", key);
        await Task.Delay(400);
    }

    // F12 writes a screenshot into the game's working folder; pressed again while the window is not ready for keys.
    private async Task<Picture> Shot()
    {
        var before = Directory.GetFiles(_work, "screenshot-*.png").Length;
        for (var press = 0; press < 15; press++)
        {
            await Key("F12");
            for (var i = 0; i < 20; i++)
            {
                var files = Directory.GetFiles(_work, "screenshot-*.png").Order(StringComparer.Ordinal).ToArray();
                if (files.Length > before)
                {
                    await Task.Delay(200);
                    var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(files[^1]), ColorComponents.RedGreenBlueAlpha);
                    Assert.Equal((Width, Height), (image.Width, image.Height));
                    return new Picture(image);
                }
                await Task.Delay(100);
            }
        }
        throw new TimeoutException("F12 wrote no screenshot");
    }

    private static bool IsCover((int R, int G, int B, int Sum) p) => Math.Abs(p.R - 92) < 12 && Math.Abs(p.G - 158) < 12 && Math.Abs(p.B - 242) < 12;

    private sealed record Picture(ImageResult Image)
    {
        public (int R, int G, int B, int Sum) At(float fx, float fy) => Pixel((int)(fx * (Image.Width - 1)), (int)(fy * (Image.Height - 1)));

        public (int R, int G, int B, int Sum) Pixel(int x, int y)
        {
            var i = (y * Image.Width + x) * 4;
            int r = Image.Data[i], g = Image.Data[i + 1], b = Image.Data[i + 2];
            return (r, g, b, r + g + b);
        }
    }

    // The rider's dark trousers and shoes: the mean x of the near-black pixels in the band of the screen they ride in.
    private static float TreeX(Picture shot)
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
