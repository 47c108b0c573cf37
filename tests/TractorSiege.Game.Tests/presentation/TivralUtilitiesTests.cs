
/*
 * Checks two static helpers: a cache of wait objects keyed by the float duration, and a linear
 * remap that keeps going outside its source range.
 */
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Tests.Presentation;

public class TivralUtilitiesTests
{
    [Fact]
    public void GetWaitSeconds_SameDuration_ReturnsSameObject_AnyOtherDurationANewOne()
    {
        var half = TivralUtilities.GetWaitSeconds(0.5f);
        Assert.Same(half, TivralUtilities.GetWaitSeconds(0.5f));
        Assert.Equal(0.5f, half.Seconds);

        // BitIncrement gives the next float above 0.5, so the lookup must match exactly.
        var close = TivralUtilities.GetWaitSeconds(float.BitIncrement(0.5f));
        Assert.NotSame(half, close);
        Assert.Same(half, TivralUtilities.yieldersDictionary[0.5f]);
    }

    /// <summary>
    /// 15 in 0..10 is 1.5 of the way: 100 + 1.5 * 100 = 250.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 250f)]
    [InlineData(-5f, 0f, 10f, 100f, 200f, 50f)]
    [InlineData(25f, 0f, 100f, 0f, 1f, 0.25f)]
    [InlineData(2f, 4f, 0f, 0f, 1f, 0.5f)]
    public void Remap_MapsLinearlyWithoutClamping(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, TivralUtilities.Remap(value, from1, to1, from2, to2), 5);
}
