namespace TractorSiege.Game.Shared;

/// <summary>The shape of an eased motion. The numbers are what designer data stores.</summary>
public enum MotionType
{
    Custom = 0,
    Linear = 1,
    EaseIn = 2,
    EaseOut = 3,
    EaseInOut = 4,
    EaseInElastic = 5,
    EaseOutElastic = 6,
    EaseInOutElastic = 7,
    EaseInBounce = 8,
    EaseOutBounce = 9,
    EaseInOutBounce = 10,
}
