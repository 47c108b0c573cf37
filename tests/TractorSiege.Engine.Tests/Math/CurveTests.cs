
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Tests.Math;

public class CurveTests
{
    [Theory]
    [InlineData(-5f, 2f)]   // before the first key: held
    [InlineData(0f, 2f)]
    [InlineData(1f, 6f)]    // on a key: its value
    [InlineData(3f, -1f)]
    [InlineData(99f, -1f)]  // after the last key: held
    [InlineData(float.NaN, 2f)]
    public void Evaluate_KeysAndClampedEnds_GiveKeyValues(float time, float expected)
    {
        var curve = new Curve(new CurveKey(0f, 2f), new CurveKey(1f, 6f), new CurveKey(3f, -1f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]     // flat tangents: the S is symmetric about the middle
    [InlineData(0f, 0f, 0.25f, 0.15625f)]
    [InlineData(1f, 1f, 0.25f, 0.25f)]   // unit slopes on both ends: a straight line
    [InlineData(2f, 2f, 0.5f, 0.5f)]
    [InlineData(0f, 3f, 0.5f, 0.125f)]   // steep arrival: lags until late
    public void Evaluate_BetweenKeys_FollowsTangents(float outTangent, float inTangent, float time, float expected)
    {
        var curve = new Curve(new CurveKey(0f, 0f, 0f, outTangent), new CurveKey(1f, 1f, inTangent, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Evaluate_TangentsScaleWithSegmentLength()
    {
        // A slope of 1 over a segment of length 4 from 0 to 4 is the straight line y = t.
        var curve = new Curve(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(4f, 4f, 1f, 1f));
        Assert.Equal(1f, curve.Evaluate(1f), 4);
        Assert.Equal(3f, curve.Evaluate(3f), 4);
    }

    [Fact]
    public void AddKey_OutOfOrder_KeepsTimeOrderAndReplacesSameTime()
    {
        var curve = new Curve();
        curve.AddKey(2f, 20f);
        curve.AddKey(0f, 0f);
        curve.AddKey(1f, 10f);
        curve.AddKey(1f, 11f);
        Assert.Equal(3, curve.KeyCount);
        Assert.Equal([0f, 1f, 2f], new[] { curve[0].Time, curve[1].Time, curve[2].Time });
        Assert.Equal(11f, curve.Evaluate(1f));
    }

    [Fact]
    public void Evaluate_EmptyAndSingleKey_AreConstant()
    {
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
        Assert.Equal(4f, Curve.Constant(4f).Evaluate(-1f));
        Assert.Equal(4f, Curve.Constant(4f).Evaluate(7f));
        Assert.Equal(0.75f, Curve.Linear(0f, 0f, 1f, 1f).Evaluate(0.75f), 5);
    }
}
