using Loam.Assets;
using Loam.Audio;

namespace Graft.Tests.scenes;

/// <summary>The shipped sound files, read through the game's own loader: heard, not clipped, and without clicks.</summary>
public sealed class ShippedSoundsTests
{
    private static readonly AssetDatabase Assets = Shipped();

    private static AssetDatabase Shipped()
    {
        var db = new AssetDatabase(AssetDatabase.FindAssetsRoot());
        AudioAssets.Register(db);
        return db;
    }

    public static TheoryData<string> Files() =>
        new(Directory.GetFiles(Path.Combine(Assets.Root, "sounds"), "*.wav", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Assets.Root, f).Replace('\\', '/')).Order());

    [Theory]
    [MemberData(nameof(Files))]
    public void EverySoundIsHeardIsNotClippedAndStartsAndEndsAtSilence(string path)
    {
        var clip = Assets.Load<SoundClip>(path);
        var s = clip.Samples;
        var peak = s.Max(MathF.Abs);
        var rms = MathF.Sqrt(s.Average(v => v * v));
        Assert.InRange(peak, 0.3f, 0.9f);                          // loud enough to hear, with room for the mix
        Assert.True(rms > 0.03f, $"{path} is nearly silent (rms {rms})");
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{path} starts at {s[0]} and ends at {s[^1]}");
    }

    [Theory]
    [InlineData("meadow")]
    [InlineData("orchard")]
    [InlineData("autumn")]
    [InlineData("dusk")]
    [InlineData("beach")]
    [InlineData("desert")]
    [InlineData("snow")]
    [InlineData("night")]
    [InlineData("candy")]
    public void EachSettingHasAShortLoopThatJoinsWithoutAJump(string setting)
    {
        var clip = Assets.Load<SoundClip>($"sounds/music/{setting}.wav");
        Assert.InRange(clip.Duration, 5f, 20f);
        var s = clip.Samples;
        // Across the join the wave moves no more than it does between neighbouring samples inside the loop.
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep * 0.25f, $"{setting}: the join jumps {s[0] - s[^1]}");
    }
}
