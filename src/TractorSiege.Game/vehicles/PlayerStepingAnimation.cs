using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Time;

namespace TractorSiege.Game.Vehicles;

/// <summary>Bobs a part of the tractor's body up and down in an endless cycle while the stick's y is not zero.</summary>
/// <remarks>
/// States: off → on when the stick's y leaves exactly 0 (a fresh cycle from progress 0) → off when
/// it returns to exactly 0 (the bob value is kept). Every frame the part's local position is
/// (0, <see cref="defaultHeight"/> + <see cref="weight"/> × <see cref="stepingPosition"/>, 0).
/// A cycle <see cref="duration"/> of 0 or less cannot bob (each cycle would start the next within
/// the same frame, forever): the part then rests at <see cref="defaultHeight"/> and one warning says why.
/// </remarks>
public sealed class PlayerStepingAnimation : Component
{
    /// <summary>Scale of the bob, 0 to 1; written every frame by <see cref="PlayerAnimator"/>.</summary>
    public float weight;

    /// <summary>Shape of one cycle over progress 0 to 1; values are limited to 0..1.</summary>
    public Curve? animationCurve;

    /// <summary>Seconds per cycle; must be greater than 0.</summary>
    public float duration;

    /// <summary>Top of the bob, local units.</summary>
    public float stepHeight = 0.1f;

    /// <summary>Bottom of the bob and the rest height, local units.</summary>
    public float defaultHeight = -0.05f;

    /// <summary>The current bob value, kept when the bob stops.</summary>
    public float stepingPosition;

    public RoutineHandle? c_stepping;

    public bool isPlaying;

    /// <summary>Where the stick is read; the input manager unless a test or tool puts another source here.</summary>
    public Func<Vector2> moveInputSource = VehicleInput.FromInputManager;

    private bool warnedAboutDuration;

    private bool CanCycle => duration > 0f;

    public override void OnStart() => WarnIfNoCycle();

    public override void OnFrame()
    {
        var y = moveInputSource().Y;
        if (y != 0f && !isPlaying)
        {
            Play();
            isPlaying = true;
        }
        else if (y == 0f && isPlaying)
        {
            StopRoutine(c_stepping);
            isPlaying = false;
        }
        var height = CanCycle ? defaultHeight + weight * stepingPosition : defaultHeight;
        Transform.LocalPosition = new Vector3(0f, height, 0f);
    }

    /// <summary>Starts a fresh cycle (stopping the one under way).</summary>
    public void Play()
    {
        StopRoutine(c_stepping);
        if (!CanCycle)
        {
            WarnIfNoCycle();
            c_stepping = null;
            return;
        }
        c_stepping = StartRoutine(C_Stepping());
    }

    /// <summary>Stops the cycle under way; <see cref="isPlaying"/> is left as it is.</summary>
    public void Stop() => StopRoutine(c_stepping);

    public IEnumerator C_Stepping()
    {
        // One routine for every cycle: the next follows at once, in the same step, without a routine
        // of its own. A duration changed to 0 meanwhile ends the bob instead of cycling without end
        // inside this frame.
        while (true)
        {
            var start = Engine.Clock.Now;
            while (Engine.Clock.Now < start + duration)
            {
                var c = System.Math.Clamp(animationCurve?.Evaluate((Engine.Clock.Now - start) / duration) ?? 0f, 0f, 1f);
                stepingPosition = defaultHeight + (stepHeight - defaultHeight) * c;
                yield return null;
            }
            if (CanCycle) continue;
            WarnIfNoCycle();
            yield break;
        }
    }

    private void WarnIfNoCycle()
    {
        if (CanCycle || warnedAboutDuration) return;
        warnedAboutDuration = true;
        Log.Warning($"Stepping animation on {Node.Name} has a cycle duration of {duration}; it needs more than 0 s, so the part rests at its default height.");
    }
}
