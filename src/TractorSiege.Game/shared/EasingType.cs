namespace TractorSiege.Game.Shared;

/// <summary>An easing choice attached to an animated property: a motion type and its parameters.</summary>
public sealed class EasingType
{
    public MotionType MotionType;

    public EasingEquationsParameters easingEquationsParameters = new();

    public EasingType()
    {
    }

    public EasingType(MotionType motionType) => MotionType = motionType;

    /// <summary>The eased value for progress <paramref name="t"/> (0 to 1); may overshoot for elastic, bounce and custom types.</summary>
    public float Evaluate(float t) => EasingEquations.Evaluate(t, MotionType, easingEquationsParameters);
}
