using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Time;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Combat;

/// <summary>The short swell of scale and colour a health number gives at each hit.</summary>
internal static class HealthPulse
{
    public static IEnumerator Run(Text? text, Vector3 restScale, Vector3 targetScale, Vector4 restColor, Vector4 effectColor, float duration, Curve? curve)
    {
        var startTime = GameClock.Now;
        while (GameClock.Now < startTime + duration)
        {
            var u = (GameClock.Now - startTime) / duration;
            var k = System.Math.Clamp(curve?.Evaluate(u) ?? 0f, 0f, 1f);
            if (text is not null)
            {
                text.Transform.LocalScale = restScale + (targetScale - restScale) * k;
                text.Color = restColor + (effectColor - restColor) * k;
            }
            yield return null;
        }
        if (text is not null)
        {
            text.Transform.LocalScale = restScale;
            text.Color = restColor;
        }
    }
}
