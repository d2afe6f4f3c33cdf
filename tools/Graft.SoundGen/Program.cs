/*
 * Each sound is held as a path and a function, so the loop renders, writes and measures one buffer
 * before it makes the next, and a failure part way leaves the earlier files written.
 */
using System.Globalization;
using Graft.SoundGen;
using Loam.Audio;

// Writes every sound of the game into assets/sounds/ (or the folder given) and prints a level sheet.
var root = args.Length > 0 ? args[0] : FindSoundsFolder();
// Buffer is spelled out in full because System has a type of that name too.
var sounds = new (string Path, Func<Graft.SoundGen.Buffer> Make)[]
{
    ("track/drop.wav", Effects.Drop),
    ("track/saw.wav", Effects.SawCut),
    ("track/color_gate.wav", Effects.ColorGate),
    ("track/ball.wav", Effects.Ball),
    ("track/topper.wav", Effects.Topper),
    ("track/toxic.wav", Effects.Toxic),
    ("track/finish.wav", Effects.Finish),
    ("ui/win.wav", Effects.Win),
    ("ui/lose.wav", Effects.Lose),
    ("ui/star_pop.wav", Effects.StarPop),
    ("ui/coin_tick.wav", Effects.CoinTick),
    ("ui/click.wav", Effects.Click),
};
var all = sounds.Concat(Tracks.All().Select(t => ($"music/{t.Name}.wav", (Func<Graft.SoundGen.Buffer>)t.Render)));
Console.WriteLine($"{"file",-24} {"seconds",8} {"peak dB",8} {"rms dB",8} {"first",8} {"last",8}");
foreach (var (path, make) in all)
{
    var b = make();
    var full = Path.Combine(root, path);
    // Creates track, ui or music under the root when missing, since WriteAllBytes does not.
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    File.WriteAllBytes(full, WavFile.Write16(b.Samples, b.Rate));
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-24} {1,8:0.000} {2,8:0.0} {3,8:0.0} {4,8:0.0000} {5,8:0.0000}",
        path, b.Length / (float)b.Rate, Db(b.Peak()), Db(b.Rms()), b.Samples[0], b.Samples[^1]));
}

// The floor keeps silence finite: 0 prints as -120.0, while 1.0 gives 0.0 and 0.5 about -6.0.
static double Db(float v) => 20 * Math.Log10(Math.Max(v, 1e-6f));

static string FindSoundsFolder()
{
    // Climbs from the working directory to the nearest folder holding assets/scenes; assets/sounds
    // itself need not exist yet.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "assets", "scenes"))) return Path.Combine(dir.FullName, "assets", "sounds");
    throw new DirectoryNotFoundException("run from inside the repository, or name the sounds folder");
}
