
using TractorSiege.Engine.Math;

namespace TractorSiege.Game.Shared;

/// <summary>Parameters of a custom motion: a curve evaluated at the progress.</summary>
public sealed class CustomParameters
{
    /// <summary>A fresh curve runs straight from (0, 0) to (1, 1).</summary>
    public Curve Curve = Curve.Linear(0f, 0f, 1f, 1f);
}
