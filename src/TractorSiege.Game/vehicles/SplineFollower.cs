using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Paths;
using TractorSiege.Engine.Time;

namespace TractorSiege.Game.Vehicles;

/// <summary>Runs its node once along a Bézier path in a set time, when asked.</summary>
public sealed class SplineFollower : Component
{
    public BezierSpline? spline;
    public float duration;
    public bool lookForward;
    public RoutineHandle? movingEnumerator;

    /// <summary>Starts the run from the beginning, stopping one under way.</summary>
    public void MovePath()
    {
        if (movingEnumerator is not null) StopRoutine(movingEnumerator);
        movingEnumerator = StartRoutine(C_Moving());
    }

    public IEnumerator C_Moving()
    {
        if (!Live(spline)) yield break;
        if (!(duration > 0f))
        {
            // No time to run in: stay where we are instead of dividing by zero.
            Log.Warning($"SplineFollower on {Node.Name} has a duration of {duration}; it stays where it is.");
            yield break;
        }
        var start = Engine.Clock.Now;
        while (Engine.Clock.Now < start + duration)
        {
            Place((Engine.Clock.Now - start) / duration);
            yield return null;
        }
        Place(1f);
    }

    // The path point is a world position written as a local one: a moved parent displaces the run.
    // The facing follows the path's direction from where the object really is, so a lifted parent
    // does not tip it towards the path's own height.
    private void Place(float s)
    {
        var point = spline!.GetPoint(s);
        Transform.LocalPosition = point;
        if (lookForward) Transform.LookAt(Transform.Position + spline.GetTangent(s), Axes.Up);
    }
}
