/*
 * Tests Easing.Evaluate as a pure function of an ease and a progress from 0 to 1. One theory
 * checks the end points for each value of the enum, another compares chosen points with known
 * numbers, and a third checks the symmetry between the In, Out and InOut forms of a family.
 * Together they catch a wrong formula as well as two forms that have drifted apart.
 */
using Loam.Tweening;

namespace Loam.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Read from the enum at run time, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// Some expected values lie outside 0 to 1, such as -0.0877 for InBack and 1.0156 for
    /// OutElastic, so Evaluate must not clamp its result. The last row is the moment OutBounce
    /// first touches 1, where two of its arcs meet.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void MidValues(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-4f);

    /// <summary>
    /// Each name is joined to "In", "Out" and "InOut" and parsed as an Ease, so it must match the
    /// enum's spelling. The flag says whether InOut is built from the two halves.
    /// </summary>
    public static TheoryData<string, bool> Families() => new()
    {
        // Elastic and back ease in-out with a longer period and a larger overshoot than their halves, as is usual.
        { "Quad", true }, { "Cubic", true }, { "Quart", true }, { "Quint", true }, { "Sine", true },
        { "Expo", true }, { "Circ", true }, { "Bounce", true }, { "Elastic", false }, { "Back", false },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void InIsOutMirroredAndInOutJoinsTheTwoHalves(string family, bool inOutFromHalves)
    {
        var @in = Enum.Parse<Ease>("In" + family);
        var @out = Enum.Parse<Ease>("Out" + family);
        var inOut = Enum.Parse<Ease>("InOut" + family);
        for (var i = 0; i <= 20; i++)
        {
            var t = i / 20f;
            // In is Out turned by half a turn: InQuad at 0.25 is 0.0625, and 1 - OutQuad at 0.75
            // is 1 - 0.9375.
            Assert.Equal(1f - Easing.Evaluate(@out, 1f - t), Easing.Evaluate(@in, t), 1e-4f);
            Assert.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), 1e-4f);
            if (!inOutFromHalves) continue;
            // Each half runs at double speed and half height: InOutQuad at 0.25 is InQuad(0.5) / 2
            // = 0.125, and at 0.75 it is 0.5 + OutQuad(0.5) / 2 = 0.875.
            var expected = t < 0.5f ? Easing.Evaluate(@in, 2f * t) / 2f : 0.5f + Easing.Evaluate(@out, 2f * t - 1f) / 2f;
            Assert.Equal(expected, Easing.Evaluate(inOut, t), 1e-4f);
        }
    }
}
