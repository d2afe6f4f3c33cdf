using StbImageSharp;

namespace Loam.MonoGame.Tests;

/// <summary>How two screenshots of the same size differ, channel by channel (alpha left out).</summary>
internal readonly record struct PictureDifference(int Pixels, int Worst, int Over)
{
    /// <summary>Compares the pictures in two PNG files; <see cref="Over"/> counts pixels that differ by more than <paramref name="tolerance"/>/255.</summary>
    public static PictureDifference Of(string fileA, string fileB, int tolerance)
    {
        var a = ImageResult.FromMemory(File.ReadAllBytes(fileA), ColorComponents.RedGreenBlueAlpha);
        var b = ImageResult.FromMemory(File.ReadAllBytes(fileB), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var over = 0;
        var worst = 0;
        for (var i = 0; i < a.Data.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(a.Data[i] - b.Data[i]), Math.Max(Math.Abs(a.Data[i + 1] - b.Data[i + 1]), Math.Abs(a.Data[i + 2] - b.Data[i + 2])));
            worst = Math.Max(worst, d);
            if (d > tolerance) over++;
        }
        return new PictureDifference(a.Width * a.Height, worst, over);
    }
}
