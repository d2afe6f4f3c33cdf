using System.Text;
using Loam.Scenes.Serialization;

namespace Loam.Tests.Scenes.Serialization;

/// <summary>
/// Files made to crash, hang or exhaust the reader: each is refused while it is read, with the file and the line,
/// before it costs more than a small fraction of what it asks for.
/// </summary>
public class HostileFileTests
{
    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    // Objects nested through their children: two levels of YAML per object.
    private static string NestedChildren(int depth) =>
        "objects: " + Repeat("[{ name: N, children: ", depth) + "[]" + Repeat("}]", depth) + "\n";

    private static string AliasBomb(int levels)
    {
        // Each level is a list of ten copies of the one before: 10^levels objects in a file of a kilobyte or so.
        var sb = new StringBuilder("objects:\n  - { name: A0, children: &a0 [{ name: x }] }\n");
        for (var i = 1; i <= levels; i++)
            sb.Append($"  - {{ name: A{i}, children: &a{i} [").Append(string.Join(", ", Enumerable.Repeat($"{{ name: x, children: *a{i - 1} }}", 10))).Append("] }\n");
        return sb.ToString();
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // name, file text, reason fragment
        { "children 20,000 deep", NestedChildren(20_000), "deeper than 200 levels" },
        { "flow lists 100,000 deep", "objects: " + Repeat("[", 100_000) + Repeat("]", 100_000), "deeper than 200 levels" },
        { "alias bomb", AliasBomb(9), "more than 1000000 values" },
        { "self alias", "objects: &a [{ name: A, children: *a }]\n", "used inside the value it names" },
        { "many aliases", "objects:\n  - name: &x A\n    tag:\n" + Repeat("      - *x\n", 10_001), "more than 10000 aliases" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void IsRefusedWithFileAndLine(string name, string text, string reason)
    {
        using var t = new TestAssets();
        var e = Assert.Throws<SceneFileException>(() => SceneReader.ReadScene(text, "scenes/hostile.yaml", t.Assets));
        Assert.True(e.Message.Contains(reason), $"{name}: {e.Message}");
        Assert.True(e.Line > 0, $"{name}: no line in '{e.Message}'");
        Assert.StartsWith($"scenes/hostile.yaml:{e.Line}: ", e.Message);
    }

    [Fact]
    public void AliasesWithinTheLimitsStillRead()
    {
        using var t = new TestAssets();
        var scene = SceneReader.ReadScene("objects: [{ name: A, children: [&kid { name: Kid }, *kid] }]\n", "scenes/alias.yaml", t.Assets);
        Assert.Equal(2, scene.Find("A")!.Transform.ChildCount);
    }
}
