/*
 * Damages one file's text per round and feeds it to the scene or template reader, sorting the
 * result into accepted, refused, crashed or refused without a proper location. `Mutate` makes a
 * single change and describes it, so a failure message tells which damage caused it. Damage that
 * still reads well is no failure and only raises the count of tries. The test fails on any
 * exception other than `SceneFileException`, or on one whose message does not open with the file
 * and its line.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Loam.Assets;
using Loam.Hosting;
using Loam.Scenes.Serialization;
using Xunit.Abstractions;

namespace Graft.Tests.scenes;

/// <summary>
/// The shipped scene and template files, damaged by seeded mutations and read again: every failure is the reader's
/// own error, naming the file and the line; nothing crashes or hangs.
/// </summary>
public sealed class SceneFuzzTests(ITestOutputHelper output)
{
    private static readonly string[] Values =
    [
        "", "-1", "0", "2147483647", "-2147483648", ".nan", ".inf", "-.inf", "1e39", "[]", "{}", "[1]", "[.nan, 0, 0]",
        "x", "null", "~", "true", "'", "[1, 2, 3, 4, 5]", "{ ref: \"Nope\" }", "{ asset: \"nope.png\" }", "{ ref: \"\" }",
        "{ asset: \"scenes/level1.yaml\" }", "\"#12\"", "[[1]]", "&a [*a]", "*nothing", "!!binary AAAA", "{ a: 1, a: 2 }",
    ];

    /// <summary>
    /// Works on the text alone, with no regard to YAML structure, and makes one change per call.
    /// Six equally likely draws pick the kind; value replacement owns two of them, so it is tried
    /// twice as often as the others.
    /// </summary>
    private static (string Text, string How) Mutate(string text, Random rnd)
    {
        var lines = text.Split('\n').ToList();
        var i = rnd.Next(lines.Count);
        switch (rnd.Next(6))
        {
            case 0:
                lines.RemoveAt(i);
                return (string.Join('\n', lines), $"line {i + 1} left out");
            case 1:
                lines.Insert(i, lines[i]);
                return (string.Join('\n', lines), $"line {i + 1} twice");
            case 2:
            case 3:
            {
                // Finds values after a colon, an opening bracket or a comma. In `pos: [1, 2]` the
                // hits are `[1` and `2`, so a replacement can also swallow the bracket and
                // unbalance the list.
                var m = Regex.Matches(lines[i], @"(?<=: |\[|, )([^,\]\}\s][^,\]\}]*)");
                // A line without a value, such as a blank one, is removed instead, so the round
                // still does damage.
                if (m.Count == 0) goto case 0;
                var hit = m[rnd.Next(m.Count)];
                var v = Values[rnd.Next(Values.Length)];
                lines[i] = lines[i][..hit.Index] + v + lines[i][(hit.Index + hit.Length)..];
                return (string.Join('\n', lines), $"line {i + 1}: '{hit.Value}' -> '{v}'");
            }
            case 4:
            {
                var chars = text.ToCharArray();
                var at = rnd.Next(chars.Length);
                // The upper bound is exclusive, giving printable ASCII 32 to 126. Overwriting a
                // newline joins two lines.
                chars[at] = (char)rnd.Next(32, 127);
                return (new string(chars), $"character {at} -> '{chars[at]}'");
            }
            default:
            {
                // The added 1 lets the cut fall anywhere from 0, an empty file, to the full
                // length, which leaves the text whole.
                var cut = rnd.Next(text.Length + 1);
                return (text[..cut], $"cut at {cut}");
            }
        }
    }

    [Fact]
    public void DamagedScenesAndTemplatesAreRefusedWithFileAndLine()
    {
        var host = new HeadlessHost();
        var assets = host.Engine.Assets;
        var root = assets.Root;
        // The smaller files come up more often than the large levels, so the few seconds cover every kind of file.
        var files = Directory.GetFiles(Path.Combine(root, "scenes"), "*.yaml")
            .Concat(Directory.GetFiles(Path.Combine(root, "prefabs"), "*.yaml", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => f != "scenes/build.yaml")
            .Order().ToArray();
        var texts = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(root, f)));
        // The fixed seed repeats the same sequence of damage on each run over the same files; the
        // clock only decides how far past 500 it goes.
        var rnd = new Random(4321);
        int tried = 0, refused = 0, crashes = 0, unlocated = 0;
        var first = new List<string>();
        var clock = Stopwatch.StartNew();
        // At least 500 cases; then more, up to 3000, while the few seconds last.
        while (tried < 500 || (tried < 3000 && clock.Elapsed < TimeSpan.FromSeconds(3)))
        {
            var file = files[rnd.Next(files.Length)];
            var (text, how) = Mutate(texts[file], rnd);
            tried++;
            try
            {
                if (file.StartsWith("scenes/", StringComparison.Ordinal)) SceneReader.ReadScene(text, file, assets, host.Engine.Layers);
                else SceneReader.ReadTemplate(text, file, assets, host.Engine.Layers);
            }
            catch (SceneFileException e)
            {
                refused++;
                if (!e.Message.StartsWith(e.Line > 0 ? $"{file}:{e.Line}: " : $"{file}: ", StringComparison.Ordinal))
                {
                    unlocated++;
                    if (first.Count < 5) first.Add($"{file} ({how}): {e.Message}");
                }
            }
            catch (Exception e)
            {
                // Whatever else the reader throws, such as an index or format error, counts as a
                // crash; the loop goes on, so one run gathers up to five examples.
                crashes++;
                if (first.Count < 5) first.Add($"{file} ({how}): {e.GetType().Name}: {e.Message}");
            }
        }
        output.WriteLine($"scene fuzz: {tried} files tried, {refused} refused, {crashes} crashes, {unlocated} errors without file and line");
        foreach (var f in first) output.WriteLine(f);
        Assert.True(crashes == 0, string.Join("\n", first));
        Assert.True(unlocated == 0, string.Join("\n", first));
    }
}
