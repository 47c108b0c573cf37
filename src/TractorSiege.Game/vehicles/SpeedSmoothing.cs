namespace TractorSiege.Game.Vehicles;

/// <summary>
/// The critically damped speed smoothing every hovering vehicle of the game shares: a value chases
/// its target without overshoot, carrying a rate between calls.
/// </summary>
public static class SpeedSmoothing
{
    /// <summary>
    /// One step of <paramref name="deltaTime"/> seconds from <paramref name="current"/> toward
    /// <paramref name="target"/>. <paramref name="rate"/> is the caller's state, kept between steps;
    /// <paramref name="smoothTime"/> is roughly the time to close most of the gap (at least 0.0001).
    /// The change per step is not limited.
    /// </summary>
    public static float Step(float current, float target, ref float rate, float smoothTime, float deltaTime)
    {
        var time = float.Max(smoothTime, 0.0001f);
        var omega = 2f / time;
        var k = omega * deltaTime;
        var e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        var change = current - target;
        var temp = (rate + omega * change) * deltaTime;
        rate = (rate - omega * temp) * e;
        var result = target + (change + temp) * e;

        // A result past the target is snapped to it, so the value never rings around its goal.
        var rising = target - current > 0f;
        if (rising ? result > target : result <= target)
        {
            result = target;
            rate = 0f;
        }
        return result;
    }
}
