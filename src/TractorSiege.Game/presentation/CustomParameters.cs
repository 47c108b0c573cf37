namespace TractorSiege.Game.Presentation;

/// <summary>Parameters of a custom motion: a curve evaluated at the progress.</summary>
public sealed class CustomParameters
{
    /// <summary>A fresh curve runs straight from (0, 0) to (1, 1).</summary>
    public EasingCurve Curve = EasingCurve.Linear();
}
