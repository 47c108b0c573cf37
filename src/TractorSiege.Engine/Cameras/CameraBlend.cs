
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Cameras;

/// <summary>A blend between shown cameras: its style, its length in seconds, and the curve of a custom blend.</summary>
public readonly record struct CameraBlend(BlendStyle Style, float Time, Curve? CustomCurve = null)
{
    public static CameraBlend Cut => new(BlendStyle.Cut, 0f);

    /// <summary>True when the view jumps at once.</summary>
    public bool IsCut => Style == BlendStyle.Cut || !(Time > 0f);

    /// <summary>How far the blend has gone (0 to 1, by the style) when <paramref name="t"/> of its time (0 to 1) has passed.</summary>
    public float Weight(float t)
    {
        if (IsCut) return 1f;
        t = float.IsNaN(t) ? 1f : System.Math.Clamp(t, 0f, 1f);
        switch (Style)
        {
            case BlendStyle.Linear: return t;
            case BlendStyle.EaseInOut: return t * t * (3f - 2f * t);
            // Hermite from 0 to 1 with end slopes (0, 1), (1, 0), (0, 2) and (2, 0).
            case BlendStyle.EaseIn: return t * t * (2f - t);
            case BlendStyle.EaseOut: return t * (1f + t - t * t);
            case BlendStyle.HardIn: return t * t;
            case BlendStyle.HardOut: return t * (2f - t);
            case BlendStyle.Custom: return CustomCurve is { KeyCount: > 0 } curve ? curve.Evaluate(t) : t;
            default: return 1f;
        }
    }
}
