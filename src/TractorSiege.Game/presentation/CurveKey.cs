namespace TractorSiege.Game.Presentation;

/// <summary>One key of an <see cref="EasingCurve"/>: a time, a value and the slopes on either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent, float OutTangent);
