using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// A vehicle's entrance: when the player comes within <see cref="distanceThreshold"/>, it moves from
/// a start marker toward a target marker over the subtype's duration, by the eased progress, and
/// then arrives.
/// </summary>
/// <remarks>
/// The distance trigger fires once; <see cref="CarIntro"/> may start the entrance again at any time.
/// Each frame inside the duration the subtype poses the vehicle from the eased progress (no pose while
/// a marker is missing); the last pose is the last frame's inside the duration: no final snap.
/// </remarks>
public abstract class EntranceAnimation : Component
{
    public float distanceThreshold;
    public Transform? playerTransfrom;
    public Transform? startTransfrom;
    public Transform? targetTransfrom;
    /// <summary>Linear progress (0 to 1) to eased progress; absent means linear.</summary>
    public Curve? easing;
    public bool isPlayed;

    /// <summary>How long the entrance takes, in seconds of game time.</summary>
    protected abstract float EntranceDuration { get; }

    /// <summary>Runs once as the entrance starts.</summary>
    protected virtual void BeginEntrance() { }

    /// <summary>Puts the vehicle where the eased progress <paramref name="eased"/> takes it between the two markers.</summary>
    protected abstract void Pose(float eased, Transform start, Transform target);

    /// <summary>Runs once when the duration is over.</summary>
    protected abstract void Arrive();

    public override void OnFrame()
    {
        if (isPlayed || playerTransfrom is null) return;
        if (Vector3.Distance(playerTransfrom.Position, Transform.Position) < distanceThreshold)
        {
            CarIntro();
            isPlayed = true;
        }
    }

    /// <summary>Starts the entrance at once, without marking the distance trigger as fired.</summary>
    public void CarIntro() => StartRoutine(C_Entrance());

    public IEnumerator C_Entrance()
    {
        BeginEntrance();
        var start = Engine.Clock.Now;
        while (Engine.Clock.Now < start + EntranceDuration)
        {
            var linear = (Engine.Clock.Now - start) / EntranceDuration;
            var e = easing?.Evaluate(linear) ?? linear;
            if (startTransfrom is not null && targetTransfrom is not null) Pose(e, startTransfrom, targetTransfrom);
            yield return null;
        }
        Arrive();
    }
}
