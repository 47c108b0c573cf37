using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Presentation;

/// <summary>A bench for previewing an easing choice: the space key grows the object from nothing to full size along it.</summary>
public sealed class EaseTest : Component
{
    /// <summary>Seconds of one preview.</summary>
    public float duration = 1f;

    public EasingType motionType = new();

    public override void OnFrame()
    {
        if (Engine.Input.IsKeyDown(Key.Space)) StartRoutine(C_Scale());
    }

    private IEnumerator C_Scale()
    {
        var startTime = Engine.Clock.Now;
        float elapsed;
        while ((elapsed = Engine.Clock.Now - startTime) < duration)
        {
            Transform.LocalScale = new Vector3(motionType.Evaluate(elapsed / duration));
            yield return null;
        }
        Transform.LocalScale = Vector3.One;
    }
}
