namespace TractorSiege.Game.Shared;

/// <summary>
/// The easing evaluation: turns a linear progress between 0 and 1 into an eased value. These are
/// the classic easing equations with amplitude 1; elastic, bounce and custom types may leave the
/// range 0 to 1, and every user interpolates without clamping, so they overshoot.
/// </summary>
/// <remarks>Pure and allocation-free; safe on any thread.</remarks>
public static class EasingEquations
{
    private const float TwoPi = float.Pi * 2f;

    /// <summary>
    /// The eased value of progress <paramref name="t"/> under <paramref name="motionType"/> with the
    /// parameters of the sub-record named after it. A motion type outside the enumeration gives 0.
    /// </summary>
    public static float Evaluate(float t, MotionType motionType, EasingEquationsParameters parameters)
    {
        switch (motionType)
        {
            case MotionType.Custom:
                return parameters.Custom.Curve.Evaluate(t);
            case MotionType.Linear:
                return t;
            case MotionType.EaseIn:
                return float.Pow(t, parameters.EaseIn.EasingPower);
            case MotionType.EaseOut:
                // The absolute value makes odd and even powers rise alike.
                return 1f - float.Abs(float.Pow(t - 1f, parameters.EaseOut.EasingPower));
            case MotionType.EaseInOut:
            {
                float p = parameters.EaseInOut.EasingPower;
                return t < 0.5f
                    ? 0.5f * float.Pow(2f * t, p)
                    : 0.5f * (1f - float.Abs(float.Pow(2f * t - 2f, p))) + 0.5f;
            }
            case MotionType.EaseInElastic:
            {
                if (t == 0f || t == 1f) return t;
                var period = 1f - parameters.EaseInElastic.ElasticityPower;
                return -(float.Pow(2f, 10f * (t - 1f)) * float.Sin((t - 1f - period / 4f) * TwoPi / period));
            }
            case MotionType.EaseOutElastic:
            {
                if (t == 0f || t == 1f) return t;
                var period = 1f - parameters.EaseOutElastic.ElasticityPower;
                return float.Pow(2f, -10f * t) * float.Sin((t - period / 4f) * TwoPi / period) + 1f;
            }
            case MotionType.EaseInOutElastic:
            {
                if (t == 0f || t == 1f) return t;
                var period = 1f - parameters.EaseInOutElastic.ElasticityPower;
                var u = 2f * t - 1f;
                var wave = float.Sin((u - period / 4f) * TwoPi / period);
                return 2f * t < 1f
                    ? -0.5f * float.Pow(2f, 10f * u) * wave
                    : 0.5f * float.Pow(2f, -10f * u) * wave + 1f;
            }
            case MotionType.EaseInBounce:
                return 1f - Bounce(1f - t);
            case MotionType.EaseOutBounce:
                return Bounce(t);
            case MotionType.EaseInOutBounce:
                return t < 0.5f
                    ? 0.5f * (1f - Bounce(1f - 2f * t))
                    : 0.5f * Bounce(2f * t - 1f) + 0.5f;
            default:
                return 0f;
        }
    }

    /// <summary>The ease-out bounce: four parabolic arcs that touch 1 and rise to 0.75, 0.9375 and 0.984375 between.</summary>
    public static float Bounce(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
