using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Presentation;

/// <summary>An endless straight-line drift between where the object was when <see cref="Play"/> was called and a target local position.</summary>
/// <remarks>
/// Runs from the first <see cref="Play"/> for as long as the node is active; disabling the
/// component alone does not stop it, and a second <see cref="Play"/> starts a second drift beside
/// the first. Legs last <see cref="durationToTargetPos"/> seconds of game time.
/// </remarks>
public sealed class FloatingAnimation : Component
{
    /// <summary>The far end of the drift, a local position.</summary>
    public Vector3 targetPos;

    /// <summary>Seconds per leg.</summary>
    public float durationToTargetPos = 1f;

    /// <summary>Whether <see cref="Play"/> starts at either end by a coin toss.</summary>
    public bool randomStartPos;

    /// <summary>True when the next leg goes to <see cref="targetPos"/>.</summary>
    public bool isAtStart = true;

    /// <summary>The local position captured by <see cref="Play"/>.</summary>
    public Vector3 startPos;

    public void Play()
    {
        startPos = Transform.LocalPosition;
        if (randomStartPos)
        {
            if (Engine.Random.Range(0, 2) == 0) isAtStart = true;
            else
            {
                isAtStart = false;
                Transform.LocalPosition = targetPos;
            }
        }
        StartRoutine(C_Drift());
    }

    private IEnumerator C_Drift()
    {
        while (true)
        {
            var startTime = Engine.Clock.Now;
            var duration = durationToTargetPos;
            var from = Transform.LocalPosition;
            var goal = isAtStart ? targetPos : startPos;
            float elapsed;
            while ((elapsed = Engine.Clock.Now - startTime) < duration)
            {
                Transform.LocalPosition = Vector3.Lerp(from, goal, System.Math.Clamp(elapsed / duration, 0f, 1f));
                yield return null;
            }
            Transform.LocalPosition = goal;
            isAtStart = !isAtStart;
            // Legs without duration would otherwise flip back and forth inside one frame, forever.
            if (duration <= 0f) yield return null;
        }
    }
}
