using Loam.Animation;

namespace Loam.Tests.Animation;

public class CurveTests
{
    // 0 at t=0 to 10 at t=2 along a straight line; a hold (step) from 2 to 3; both ends clamp by default.
    private static Curve Sample() => new(
        new Keyframe(0, 0, 5, 5),
        new Keyframe(2, 10, 5, float.PositiveInfinity),
        new Keyframe(3, 4, 0, 0));

    [Theory]
    [InlineData(-1f, 0f)]     // before the first key: clamp
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2.5f)]  // tangents equal to the chord slope give a straight line
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(2.5f, 10f)]   // infinite out-tangent: the value holds
    [InlineData(2.999f, 10f)]
    [InlineData(3f, 4f)]
    [InlineData(9f, 4f)]      // after the last key: clamp
    public void EvaluatesKeysSegmentsStepsAndClamps(float time, float expected) =>
        Assert.Equal(expected, Sample().Evaluate(time), 4);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]    // flat tangents at both ends: the midpoint of an S-curve
    [InlineData(0.25f, 0.15625f)] // Hermite basis h01(0.25) = 3·0.0625 − 2·0.015625
    [InlineData(1f, 1f)]
    public void FlatTangentsGiveTheHermiteEase(float time, float expected) =>
        Assert.Equal(expected, Curve.EaseInOut(0, 0, 1, 1).Evaluate(time), 5);

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // With slope 2 leaving 0 and slope 0 arriving at 1 over one second: h10 + h01 at s = 0.5 → 0.125·2 + 0.5.
        var c = new Curve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0));
        Assert.Equal(0.75f, c.Evaluate(0.5f), 5);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    [InlineData(WrapMode.Clamp, 5f, 1f)]
    [InlineData(WrapMode.Clamp, -5f, 0f)]
    public void WrapModesRepeatTheKeyedSpan(WrapMode mode, float time, float expected)
    {
        var c = Curve.Linear(0, 0, 1, 1);
        c.PreWrapMode = c.PostWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        Assert.Equal(0f, new Curve().Evaluate(3f));
        Assert.Equal(7f, new Curve(new Keyframe(1, 7)).Evaluate(-3f));
    }

    [Fact]
    public void AddKeyKeepsTimeOrderAndSmoothTangentsPassThroughKeys()
    {
        var c = new Curve();
        c.AddKey(new Keyframe(2, 4));
        c.AddKey(new Keyframe(0, 0));
        c.AddKey(new Keyframe(1, 1));
        Assert.Equal([0f, 1f, 2f], c.Keys.Select(k => k.Time));
        c.SmoothTangents();
        Assert.Equal(2f, c.Keys[1].InTangent); // slope between the neighbours
        Assert.Equal(1f, c.Evaluate(1f), 5);
        Assert.InRange(c.Evaluate(1.5f), 1f, 4f);
    }
}
