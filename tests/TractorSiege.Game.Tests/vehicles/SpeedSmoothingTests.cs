
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Vehicles;

/// <summary>
/// The speed smoothing the tractor, the runners and the cars share. Their handling was tuned on
/// these exact numbers, so the reference steps below are worked out by hand from the critically
/// damped spring with its usual rational stand-in for e^−k: 1 / (1 + k + 0.48 k² + 0.235 k³).
/// </summary>
public class SpeedSmoothingTests
{
    public static TheoryData<float, float, float, float, float, float, float> Steps => new()
    {
        // current, target, rate, smooth time, step, expected value, expected rate
        { 0f, 10f, 0f, 0.3f, 0.02f, 0.079571f, 7.780729f },
        { 0f, 10f, 0f, 0.1f, 0.1f, 5.588235f, 58.823529f },      // a long step, where the cubic term counts most
        { 5f, -5f, 0f, 0.05f, 0.1f, -3.196248f, -57.720058f },
        { 0f, 10f, 8f, 0.3f, 0.02f, 0.219624f, 13.849697f },
        { 0f, 1f, 40f, 0.2f, 0.02f, 0.672421f, 27.844203f },
        { 1f, 0f, -40f, 0.2f, 0.02f, 0.327579f, -27.844203f },
        // A step that would carry the value past its target lands on it and stops.
        { 0.9f, 1f, 40f, 0.2f, 0.02f, 1f, 0f },
        { 0.1f, 0f, -40f, 0.2f, 0.02f, 0f, 0f },
        { 0.95f, 1f, 10f, 0.2f, 0.05f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Step_MatchesTheReferenceSpring_AndSnapsAnOvershootOntoTheTarget(
        float current, float target, float rate, float smoothTime, float dt, float expected, float expectedRate)
    {
        var result = SpeedSmoothing.Step(current, target, ref rate, smoothTime, dt);
        Assert.Equal(expected, result, 4);
        Assert.Equal(expectedRate, rate, 3);
    }

    [Fact]
    public void Chase_FromRestToAFasterGoal_RisesEveryStepAndNeverPassesIt()
    {
        var value = 0f;
        var rate = 0f;
        var last = value;
        for (var i = 0; i < 120; i++)
        {
            value = SpeedSmoothing.Step(value, 12f, ref rate, 0.25f, 1f / 60f);
            Assert.True(value >= last && value <= 12f, $"step {i}: {value}");
            last = value;
        }
        Assert.Equal(12f, value, 2);
    }
}
