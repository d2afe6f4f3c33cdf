/*
 * Checks how clip and curve yaml files become AnimationClip and Curve objects, and how errors in
 * them are reported. The test framework makes a new instance of the class per test, so the tests
 * have separate temporary folders, removed by Dispose. Database writes the given files there and
 * returns an AssetDatabase with the animation loaders registered. The tests then load by asset
 * path and either play the result on a Rig or examine the exception.
 */
using Loam.Animation;
using Loam.Assets;

namespace Loam.Tests.Animation;

public class ClipFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("loam-clips").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Paths are relative to the temporary root, and missing folders on the way are created, so a
    /// test can pass "clips/X.yaml" directly.
    /// </summary>
    private AssetDatabase Database(params (string path, string text)[] files)
    {
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(_root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        var db = new AssetDatabase(_root);
        AnimationAssets.Register(db);
        return db;
    }

    /// <summary>
    /// The scale of Body/Arm is split into an xy entry and a z entry with keys of their own, which
    /// the loader has to merge into one channel.
    /// </summary>
    private const string TapHand = """
        loop: false
        channels:
          - path: Body/Arm
            property: localScale
            components: xy
            interpolation: linear
            keys:
              - [0, 1, 1]
              - [0.2, 0.5, 0.8]
              - [0.6, 1, 1]
          - path: Body
            property: localEulerAngles
            components: z
            interpolation: constant
            keys:
              - [0, 0]
              - [0.3, 45]
          - path: Body/Arm
            property: localScale
            components: z
            keys:
              - [0, 2]
        """;

    [Fact]
    public void ClipFileLoadsThroughTheAssetDatabaseAndPlays()
    {
        var db = Database(("clips/TapHand.yaml", TapHand));
        var clip = db.Load<AnimationClip>("clips/TapHand.yaml");
        Assert.Same(clip, db.Load<AnimationClip>("clips/TapHand.yaml"));
        Assert.Equal("TapHand", clip.Name);
        // The file gives no length, so it comes from the latest key of all channels, 0.6 s.
        Assert.Equal(0.6f, clip.Length, 5);
        Assert.False(clip.Loop);
        Assert.Equal(2, clip.Channels.Count); // the two localScale entries of Body/Arm are one channel

        var rig = new Rig();
        rig.Player.Play(clip);
        rig.Player.Advance(0.1f);
        var scale = rig.Arm.Transform.LocalScale;
        // 0.1 s is halfway to the key at 0.2 s: x goes from 1 to 0.5 and gives 0.75, y from 1 to
        // 0.8 and gives 0.9. The single z key holds 2 throughout.
        Assert.Equal(0.75f, scale.X, 4);
        Assert.Equal(0.9f, scale.Y, 4);
        Assert.Equal(2f, scale.Z, 4);
        // Constant interpolation holds 0 until the key at 0.3 s is reached, with no turning in
        // between.
        Assert.Equal(0f, Rig.Euler(rig.Body).Z, 2);
        rig.Player.Advance(0.3f);
        Assert.Equal(45f, Rig.Euler(rig.Body).Z, 2);
        // The clip is now at 0.4 s, halfway between the keys at 0.2 s and 0.6 s, so x is halfway
        // from 0.5 back to 1.
        Assert.Equal(0.75f, rig.Arm.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void EnginesRegisterTheLoadersAndCurvesLoadToo()
    {
        // Called only to write the file; the database it returns is ignored. The engine below gets
        // a new one without loaders, so the load works only because the engine registers them.
        Database(("curves/bulge.yaml", """
            postWrap: pingPong
            interpolation: hermite
            keys:
              - [0, 0, 0, 0]
              - [1, 1, 0, 0]
            """));
        var engine = new Engine(assets: new AssetDatabase(_root));
        var curve = engine.Assets.Load<Curve>("curves/bulge.yaml");
        Assert.Equal(WrapMode.PingPong, curve.PostWrapMode);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // Past the last key the curve runs backwards, so 1.5 reads the same point as 0.5.
        Assert.Equal(0.5f, curve.Evaluate(1.5f), 5);
    }

    [Theory]
    [InlineData("loop: false\nchannels:\n  - property: localPosition\n    keys:\n      - [0, 1, 2]\n", 5, "3 numbers where 4")]
    [InlineData("loop: maybe\n", 1, "'maybe' is not true or false")]
    [InlineData("length: 1\nspeed: 2\n", 2, "'speed': unknown field")]
    [InlineData("channels:\n  - property: localSize\n    keys: []\n", 2, "unknown property 'localSize'")]
    [InlineData("channels:\n  - property: color\n    components: rq\n    keys:\n      - [0, 1, 1]\n", 3, "not a set of the components 'rgba'")]
    [InlineData("channels:\n  - property: localScale\n    keys:\n      - [0, 1, 1, 1]\n      - [0, 2, 2, 2]\n", 5, "times must increase")]
    [InlineData("channels:\n  - property: localScale\n    keys:\n      - [0, 1, x, 1]\n", 4, "'x' is not a number")]
    [InlineData("length: 0.5\nchannels:\n  - property: localScale\n    keys:\n      - [0, 1, 1, 1]\n      - [2, 1, 1, 1]\n", 1, "past the length")]
    [InlineData("channels: [\n  {property: x\n", 3, "")]
    public void BrokenClipFileNamesTheFileAndLine(string text, int line, string fragment)
    {
        var db = Database(("clips/Broken.yaml", text));
        var e = Assert.Throws<AssetException>(() => db.Load<AnimationClip>("clips/Broken.yaml"));
        Assert.StartsWith("clips/Broken.yaml: ", e.Message);
        Assert.Contains($"line {line}", e.Message);
        Assert.Contains(fragment, e.Message);
    }
}
