namespace TractorSiege.Game.Shared;

/// <summary>Parameters of the power ease-in, ease-out and ease-in-out motions.</summary>
public sealed class EaseInOutParameters
{
    /// <summary>The power of the curve; designers use 2 to 25.</summary>
    public int EasingPower = 2;
}
