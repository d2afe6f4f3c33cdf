using System.Diagnostics;
using Xunit.Abstractions;

namespace Bramble.Tests.data;

/// <summary>
/// Damaged save files, made from the reference files by seeded mutations: the loader never throws, what it accepts
/// writes back to the same bytes it would read again, and a damaged current save never costs the progress of the
/// intact old one.
/// </summary>
public sealed class SaveFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "data", "Fixtures");

    private static readonly int[] Specials = [0, -1, 1, 2, 3, 7, 8, 11, 17, int.MaxValue, int.MinValue, 0x7FFFFFC3, 65536];

    private static byte[] Mutate(byte[] good, byte[][] all, Random rnd)
    {
        var b = (byte[])good.Clone();
        switch (rnd.Next(6))
        {
            case 0: // one byte
                b[rnd.Next(b.Length)] = (byte)rnd.Next(256);
                return b;
            case 1: // a 32-bit field: lengths, ids, counts, table sizes
            {
                var at = rnd.Next(Math.Max(1, b.Length - 4));
                BitConverter.GetBytes(Specials[rnd.Next(Specials.Length)]).CopyTo(b, at);
                return b;
            }
            case 2: // cut short
                return b[..rnd.Next(b.Length)];
            case 3: // bytes left out
            {
                var at = rnd.Next(b.Length);
                var n = Math.Min(b.Length - at, 1 + rnd.Next(16));
                return [.. b[..at], .. b[(at + n)..]];
            }
            case 4: // bytes put in
            {
                var at = rnd.Next(b.Length);
                var extra = new byte[1 + rnd.Next(16)];
                rnd.NextBytes(extra);
                return [.. b[..at], .. extra, .. b[at..]];
            }
            default: // the front of one file on the back of another
            {
                var other = all[rnd.Next(all.Length)];
                var cut = rnd.Next(Math.Min(b.Length, other.Length));
                return [.. b[..cut], .. other[cut..]];
            }
        }
    }

    [Fact]
    public void DamagedSavesNeverCrashHangOrCostTheOldCopy()
    {
        var fixtures = Directory.GetFiles(Folder, "*.bin").Order().Select(File.ReadAllBytes).ToArray();
        var rnd = new Random(1234);
        int tried = 0, accepted = 0, crashes = 0, unstable = 0, lost = 0;
        var clock = Stopwatch.StartNew();
        // At least 1000 cases; then more, up to 5000, while the few seconds last.
        while (tried < 1000 || (tried < 5000 && clock.Elapsed < TimeSpan.FromSeconds(3)))
        {
            var bytes = Mutate(fixtures[rnd.Next(fixtures.Length)], fixtures, rnd);
            tried++;
            try
            {
                if (!SaveFile.TryRead(new MemoryStream(bytes), out var map)) continue;
                accepted++;
                var again = Write(map);
                if (!SaveFile.TryRead(new MemoryStream(again), out var back) || !Write(back).AsSpan().SequenceEqual(again)) unstable++;
            }
            catch (Exception)
            {
                crashes++;
            }
        }

        // As the current save, beside an intact old one: the load takes the damaged file only when it reads.
        var old = File.ReadAllBytes(Path.Combine(Folder, "every-key.bin"));
        var store = new DataMainManager { DataFolder = _dir };
        var loads = 0;
        while (loads < 300)
        {
            var bytes = Mutate(fixtures[rnd.Next(fixtures.Length)], fixtures, rnd);
            File.WriteAllBytes(_dir + DataMainManager.FilePath, bytes);
            File.WriteAllBytes(_dir + DataMainManager.FilePath_old, old);
            loads++;
            var loaded = store.Load();
            var expected = SaveFile.TryRead(new MemoryStream(bytes), out var map) ? map : Read(old);
            if (!Write(loaded).AsSpan().SequenceEqual(Write(expected))) lost++;
        }

        output.WriteLine($"save fuzz: {tried} files tried, {accepted} accepted, {crashes} crashes, {unstable} not read back as written; {loads} loads beside an old copy, {lost} lost progress");
        Assert.Equal(0, crashes);
        Assert.Equal(0, unstable);
        Assert.Equal(0, lost);
    }

    private static DataMainMap Read(byte[] bytes)
    {
        Assert.True(SaveFile.TryRead(new MemoryStream(bytes), out var map));
        return map;
    }

    private static byte[] Write(DataMainMap map)
    {
        var ms = new MemoryStream();
        SaveFile.Write(ms, map);
        return ms.ToArray();
    }
}
