using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Swings a transform's local rotation between the rotation it starts with and a target rotation,
/// eased, once per call or back and forth forever.
/// </summary>
/// <remarks>
/// Lifecycle: when first active it records the initial rotation; each go-to call starts a rotation
/// routine (a running one is not stopped); at the end of a move a looping animation sets off the
/// other way. Routines stop with the node. Times are scaled game time.
/// </remarks>
public sealed class RotationEaseAnimation : Component
{
    /// <summary>The transform whose local rotation is animated.</summary>
    public Transform? targetTransform;

    /// <summary>The target rotation as Euler angles in degrees.</summary>
    public Vector3 targetEuler;

    /// <summary>Seconds per move.</summary>
    public float motionDuration = 1f;

    public EasingType motionType = new();

    public bool loop;

    /// <summary>The local rotation captured when the component first became active.</summary>
    public Quaternion intialRotation = Quaternion.Identity;

    /// <summary>1 while heading for the target rotation, 0 while heading back.</summary>
    public int curRotation;

    public override void OnStart()
    {
        if (targetTransform is not null) intialRotation = targetTransform.LocalRotation;
    }

    public void GoToTargetRotation()
    {
        curRotation = 1;
        StartRoutine(C_Rotate(Rotations.FromEuler(targetEuler)));
    }

    public void GoToInitialRotation()
    {
        curRotation = 0;
        StartRoutine(C_Rotate(intialRotation));
    }

    private IEnumerator C_Rotate(Quaternion goal)
    {
        // A looping swing turns back within the same routine rather than starting one per leg.
        while (true)
        {
            var target = targetTransform;
            if (target is null) yield break;
            var startTime = Engine.Clock.Now;
            var from = target.LocalRotation;
            float elapsed;
            while ((elapsed = Engine.Clock.Now - startTime) < motionDuration)
            {
                // Normalised linear blend; the eased factor is left unclamped so elastic types overshoot.
                target.LocalRotation = Quaternion.Lerp(from, goal, motionType.Evaluate(elapsed / motionDuration));
                yield return null;
            }
            target.LocalRotation = goal;
            if (!loop) yield break;
            // A move without duration would otherwise swing back and forth inside one frame, forever.
            if (motionDuration <= 0f) yield return null;
            curRotation = curRotation == 1 ? 0 : 1;
            goal = curRotation == 1 ? Rotations.FromEuler(targetEuler) : intialRotation;
        }
    }
}
