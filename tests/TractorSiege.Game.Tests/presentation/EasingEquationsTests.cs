/*
 * Checks the easing curves at chosen points against fixed numbers: power, elastic, bounce, linear
 * and custom motions, their end points, and the defaults of a new easing choice. Each test builds
 * its own parameters, through With where a power or elasticity matters, and hands them with a
 * progress value and a MotionType to EasingEquations.Evaluate. The table test also asks
 * EasingType.Evaluate, so both entry points must give the same curve. The tests share no mutable
 * state and can run in any order.
 */
using TractorSiege.Engine.Math;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Tests.Presentation;

public class EasingEquationsTests
{
    /// <summary>
    /// The equations return floats and most expected values are doubles, so a bit-for-bit match
    /// can't be asked for. The allowed difference is absolute; assertions that need an exact result
    /// leave it out.
    /// </summary>
    private const double Tolerance = 1e-5;

    // Only the sub-record named after the motion type holds the parameters under test; the others
    // hold decoys, so reading the wrong one shows.
    private static EasingEquationsParameters With(MotionType type, int power, float elasticity)
    {
        // The decoys go in first and the switch then overwrites one of them, so the order matters.
        // For EaseIn with power 3 this gives EaseIn 3, the other two powers 7 and all three
        // elasticities 0.85. Linear, Custom and the bounce motions match no case and keep every
        // decoy.
        var p = new EasingEquationsParameters();
        foreach (var r in new[] { p.EaseIn, p.EaseOut, p.EaseInOut }) r.EasingPower = 7;
        foreach (var r in new[] { p.EaseInElastic, p.EaseOutElastic, p.EaseInOutElastic }) r.ElasticityPower = 0.85f;
        switch (type)
        {
            case MotionType.EaseIn: p.EaseIn.EasingPower = power; break;
            case MotionType.EaseOut: p.EaseOut.EasingPower = power; break;
            case MotionType.EaseInOut: p.EaseInOut.EasingPower = power; break;
            case MotionType.EaseInElastic: p.EaseInElastic.ElasticityPower = elasticity; break;
            case MotionType.EaseOutElastic: p.EaseOutElastic.ElasticityPower = elasticity; break;
            case MotionType.EaseInOutElastic: p.EaseInOutElastic.ElasticityPower = elasticity; break;
        }
        return p;
    }

    // Reference values worked out in double precision from the equations, independently of the code.
    [Theory]
    [InlineData(MotionType.Custom, 0.35f, 2, 0.5f, 0.35)]
    [InlineData(MotionType.Custom, 0.7f, 2, 0.5f, 0.7)]
    [InlineData(MotionType.Linear, 0.35f, 2, 0.5f, 0.35)]
    [InlineData(MotionType.Linear, 0.7f, 2, 0.5f, 0.7)]
    [InlineData(MotionType.EaseIn, 0.35f, 3, 0.5f, 0.042875)]
    [InlineData(MotionType.EaseIn, 0.7f, 3, 0.5f, 0.343)]
    [InlineData(MotionType.EaseOut, 0.35f, 3, 0.5f, 0.725375)]
    [InlineData(MotionType.EaseOut, 0.7f, 3, 0.5f, 0.973)]
    [InlineData(MotionType.EaseInOut, 0.35f, 3, 0.5f, 0.1715)]
    [InlineData(MotionType.EaseInOut, 0.7f, 3, 0.5f, 0.892)]
    [InlineData(MotionType.EaseInElastic, 0.35f, 2, 0.3f, 0.009954393689558867)]
    [InlineData(MotionType.EaseInElastic, 0.7f, 2, 0.3f, -0.11262110848780234)]
    [InlineData(MotionType.EaseOutElastic, 0.35f, 2, 0.3f, 1.0883883476483185)]
    [InlineData(MotionType.EaseOutElastic, 0.7f, 2, 0.3f, 0.9921875)]
    [InlineData(MotionType.EaseInOutElastic, 0.35f, 2, 0.3f, -0.05631055424390117)]
    [InlineData(MotionType.EaseInOutElastic, 0.7f, 2, 0.3f, 1.0281552771219507)]
    [InlineData(MotionType.EaseInBounce, 0.35f, 2, 0.5f, 0.16734375)]
    [InlineData(MotionType.EaseInBounce, 0.7f, 2, 0.5f, 0.319375)]
    [InlineData(MotionType.EaseOutBounce, 0.35f, 2, 0.5f, 0.92640625)]
    [InlineData(MotionType.EaseOutBounce, 0.7f, 2, 0.5f, 0.930625)]
    [InlineData(MotionType.EaseInOutBounce, 0.35f, 2, 0.5f, 0.1596875)]
    [InlineData(MotionType.EaseInOutBounce, 0.7f, 2, 0.5f, 0.955)]
    public void Evaluate_EveryMotionType_MatchesItsEquation(MotionType type, float t, int power, float elasticity, double expected)
    {
        Assert.Equal(expected, EasingEquations.Evaluate(t, type, With(type, power, elasticity)), Tolerance);
        // The choice object gets a parameter set of its own and must pass both its type and those
        // parameters on to reach the same value.
        var choice = new EasingType(type) { easingEquationsParameters = With(type, power, elasticity) };
        Assert.Equal(expected, choice.Evaluate(t), Tolerance);
    }

    /// <summary>
    /// No tolerance here: at t = 1 a decaying wave may still leave a small remainder, and a motion
    /// that ends a hair off its target would fail.
    /// </summary>
    [Theory]
    [InlineData(MotionType.EaseInElastic)]
    [InlineData(MotionType.EaseOutElastic)]
    [InlineData(MotionType.EaseInOutElastic)]
    public void Evaluate_ElasticAtEnds_ReturnsEndsExactly(MotionType type)
    {
        foreach (var elasticity in new[] { 0.1f, 0.5f, 0.9f })
        {
            var p = With(type, 2, elasticity);
            Assert.Equal(0f, EasingEquations.Evaluate(0f, type, p));
            Assert.Equal(1f, EasingEquations.Evaluate(1f, type, p));
        }
    }

    /// <summary>
    /// The two halves must meet at 0.5. The first half follows 2^(n-1) · t^n: power 3 gives 4 ·
    /// 0.125 = 0.5, and power 25 gives 2^24 / 2^25 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(25)]
    public void Evaluate_EaseInOutAtHalf_IsHalfForAnyPower(int power) =>
        Assert.Equal(0.5f, EasingEquations.Evaluate(0.5f, MotionType.EaseInOut, With(MotionType.EaseInOut, power, 0.5f)), Tolerance);

    /// <summary>
    /// The curve is 1 - (1 - t)^n, so 1 - 0.25 = 0.75 and 1 - 0.125 = 0.875. Writing it as (t -
    /// 1)^n + 1 would suit odd powers only: for n = 2 it gives 1.25.
    /// </summary>
    [Theory]
    [InlineData(2, 0.75)]
    [InlineData(3, 0.875)]
    public void Evaluate_EaseOutAtHalf_RisesAlikeForOddAndEvenPowers(int power, double expected) =>
        Assert.Equal(expected, EasingEquations.Evaluate(0.5f, MotionType.EaseOut, With(MotionType.EaseOut, power, 0.5f)), Tolerance);

    /// <summary>
    /// The first four rows are the touches at 1. The last three lie midway between two touches,
    /// where the dips are 1/4, 1/16 and 1/64 deep.
    /// </summary>
    [Theory]
    [InlineData(1f / 2.75f, 1.0)]
    [InlineData(2f / 2.75f, 1.0)]
    [InlineData(2.5f / 2.75f, 1.0)]
    [InlineData(1f, 1.0)]
    [InlineData(1.5f / 2.75f, 0.75)]
    [InlineData(2.25f / 2.75f, 0.9375)]
    [InlineData(2.625f / 2.75f, 0.984375)]
    public void Evaluate_EaseOutBounce_TouchesOneAndBouncesToItsLowPoints(float t, double expected) =>
        Assert.Equal(expected, EasingEquations.Evaluate(t, MotionType.EaseOutBounce, new EasingEquationsParameters()), Tolerance);

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.1f)]
    public void Evaluate_EaseOutElastic_WobblesWithPeriodOneMinusElasticity(float elasticity, float period)
    {
        // One period later the sine is back where it was and the envelope has shrunk by 2^(-10 period).
        var p = With(MotionType.EaseOutElastic, 2, elasticity);
        // Early enough that t + period stays below 1 in both rows (0.53 and 0.13), and off the
        // zeros of the sine, since the ratio below divides by this value. The wave swings about 1,
        // hence the subtraction. Expected ratios are 2^-5 = 0.03125 and 2^-1 = 0.5.
        const float t = 0.03f;
        var now = EasingEquations.Evaluate(t, MotionType.EaseOutElastic, p) - 1f;
        var later = EasingEquations.Evaluate(t + period, MotionType.EaseOutElastic, p) - 1f;
        Assert.Equal(float.Pow(2f, -10f * period), later / now, 1e-3);
    }

    /// <summary>
    /// C# lets any number be cast to an enum without an exception, so Evaluate has to answer for
    /// it. Falling back to the straight line would give 0.5 here, not 0.
    /// </summary>
    [Fact]
    public void Evaluate_NumberOutsideTheEnumeration_IsZero() =>
        Assert.Equal(0f, EasingEquations.Evaluate(0.5f, (MotionType)11, new EasingEquationsParameters()));

    [Fact]
    public void Evaluate_CustomCurve_FollowsItsKeysAndHoldsOutsideThem()
    {
        var p = new EasingEquationsParameters();
        p.Custom.Curve = new Curve(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.5f, 1.2f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));
        Assert.Equal(1.2f, EasingEquations.Evaluate(0.5f, MotionType.Custom, p), Tolerance); // overshoot kept
        Assert.Equal(0.6f, EasingEquations.Evaluate(0.25f, MotionType.Custom, p), Tolerance); // flat tangents: halfway at the middle
        Assert.Equal(1f, EasingEquations.Evaluate(2f, MotionType.Custom, p));
        Assert.Equal(0f, EasingEquations.Evaluate(-1f, MotionType.Custom, p));
        Assert.Equal(0f, EasingEquations.Evaluate(float.NaN, MotionType.Custom, p)); // a broken progress holds the start, never NaN
    }

    [Fact]
    public void NewEasingChoice_HasDocumentedDefaults()
    {
        // Pins the values that a choice has when nobody sets anything; code that relies on an
        // untouched choice changes its motion if these move.
        var choice = new EasingType();
        var p = choice.easingEquationsParameters;
        Assert.Equal(MotionType.Custom, choice.MotionType);
        Assert.All(new[] { p.EaseIn, p.EaseOut, p.EaseInOut }, r => Assert.Equal(2, r.EasingPower));
        Assert.All(new[] { p.EaseInElastic, p.EaseOutElastic, p.EaseInOutElastic }, r => Assert.Equal(0.5f, r.ElasticityPower));
        Assert.Equal(0.3f, choice.Evaluate(0.3f), Tolerance); // the fresh curve is the straight line
    }
}
