using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Paths;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// Walks its node along a Bézier path, once, in a loop, or back and forth. Advances in the
/// physics step or in the frame, as <see cref="updateMode"/> says.
/// </summary>
public sealed class SplineWalker : Component
{
    public enum UpdateMode
    {
        PhysicsStep = 0,
        Frame = 1,
    }

    public enum SplineWalkerMode
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    public BezierSpline? spline;
    public float duration;
    public bool lookForward;
    public UpdateMode updateMode = UpdateMode.PhysicsStep;
    public SplineWalkerMode mode = SplineWalkerMode.Once;
    public bool moveOnStart;
    public bool finished;
    public float progress;
    public bool goingForward = true;
    public bool canMove;

    private bool warnedDuration;

    public void SetMove(bool value) => canMove = value;

    public override void OnStart() => canMove = moveOnStart;

    public override void OnFrame()
    {
        if (updateMode == UpdateMode.Frame) Advance(Engine.Clock.Delta);
    }

    public override void OnPhysicsStep()
    {
        if (updateMode == UpdateMode.PhysicsStep) Advance(Engine.Clock.Delta);
    }

    /// <summary>One step of the walk by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        if ((mode == SplineWalkerMode.Once && finished) || !canMove) return;
        if (!Live(spline)) return;
        if (!(duration > 0f))
        {
            // A pass that takes no time has no speed; stay put rather than divide by zero.
            if (!warnedDuration) Log.Warning($"SplineWalker on {Node.Name} has a duration of {duration}; it stays where it is.");
            warnedDuration = true;
            return;
        }

        if (goingForward)
        {
            progress += dt / duration;
            if (progress > 1f)
            {
                switch (mode)
                {
                    case SplineWalkerMode.Loop:
                        progress -= 1f;
                        break;
                    case SplineWalkerMode.PingPong:
                        progress = 2f - progress;
                        goingForward = false;
                        break;
                    default:
                        progress = 1f;
                        finished = true;
                        break;
                }
            }
        }
        else
        {
            progress -= dt / duration;
            if (progress < 0f)
            {
                progress = -progress;
                goingForward = true;
            }
        }

        var point = spline!.GetPoint(progress);
        Transform.Position = point;
        if (lookForward)
        {
            var direction = spline.GetTangent(progress);
            Transform.LookAt(goingForward ? point + direction : point - direction, Axes.Up);
        }
    }
}
