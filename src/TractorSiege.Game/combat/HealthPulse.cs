using System.Numerics;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Time;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Combat;

/// <summary>The short swell of scale and colour a health number gives at each hit; one kept per health display and run again at every hit.</summary>
internal sealed class HealthPulse : FrameRoutine
{
    private Text? text;
    private Vector3 restScale;
    private Vector3 targetScale;
    private Vector4 restColor;
    private Vector4 effectColor;
    private float duration;
    private Curve? curve;

    /// <summary>Prepares the next run; the clock starts at its first step.</summary>
    public HealthPulse Set(Text? text, Vector3 restScale, Vector3 targetScale, Vector4 restColor, Vector4 effectColor, float duration, Curve? curve)
    {
        this.text = text;
        this.restScale = restScale;
        this.targetScale = targetScale;
        this.restColor = restColor;
        this.effectColor = effectColor;
        this.duration = duration;
        this.curve = curve;
        Rewind();
        return this;
    }

    protected override bool Advance()
    {
        if (Now < StartTime + duration)
        {
            var u = Elapsed / duration;
            var k = System.Math.Clamp(curve?.Evaluate(u) ?? 0f, 0f, 1f);
            if (text is not null)
            {
                text.Transform.LocalScale = restScale + (targetScale - restScale) * k;
                text.Color = restColor + (effectColor - restColor) * k;
            }
            return true;
        }
        if (text is not null)
        {
            text.Transform.LocalScale = restScale;
            text.Color = restColor;
        }
        return false;
    }
}
