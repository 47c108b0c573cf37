namespace TractorSiege.Game.Shared;

/// <summary>
/// The parameters of an easing choice: one sub-record per parameterised motion type, so switching
/// the motion type in designer data keeps every type's parameters.
/// </summary>
public sealed class EasingEquationsParameters
{
    public CustomParameters Custom = new();
    public EaseInOutParameters EaseIn = new();
    public EaseInOutParameters EaseOut = new();
    public EaseInOutParameters EaseInOut = new();
    public EaseInOutElasticParameters EaseInElastic = new();
    public EaseInOutElasticParameters EaseOutElastic = new();
    public EaseInOutElasticParameters EaseInOutElastic = new();
}
