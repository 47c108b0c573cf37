using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;

namespace TractorSiege.Autoplay;

/// <summary>
/// The driver's eye on the enemy shots in flight: when a cannon shell or a spear would come down on
/// the tractor, it names a spot across the road clear of the shot's line, on the side away from it
/// where there is ground. It reads each shot's arc as anyone watching would, and takes the tractor
/// as driving on straight ahead at its present speed.
/// </summary>
/// <remarks>
/// A shot flies in the upright plane of its launch, so it threatens only along one line across the
/// road, and a shooter close ahead is given a wide berth before it fires; the driver's skill misjudges where that line is (<see cref="DriverSkill.Misjudge"/>), and
/// its reaction delays the steer that follows. Main thread; one instance per driver; no allocation
/// per frame.
/// </remarks>
public sealed class ShellDodger
{
    /// <summary>A shot's line nearer than this to the tractor's middle is one to get out of.</summary>
    public const float ClearDistance = 2f;

    /// <summary>How far from a shot's line the driver steers for.</summary>
    public const float SideStep = 2.6f;

    /// <summary>Game seconds between the points of a shot's arc it checks.</summary>
    public const float SampleSeconds = 1f / 30f;

    // The tractor's half length plus a shot's radius, and the heights of a shot that strikes it.
    private const float HalfLength = 1.3f, Below = 0.4f, Above = 1.5f;

    /// <summary>Metres ahead within which the driver keeps out of a shooter's line before it fires.</summary>
    public const float CloseAhead = 12f;

    private const string ShooterTag = "Enemy";
    private static readonly string[] ShotTags = [CombatTemplates.EnemyProjectileTag, CombatTemplates.SpearTag];
    private readonly List<Node> shots = new();

    /// <summary>
    /// The X to steer for to stay clear of the shot that would strike soonest, or null when none
    /// would (or there is no ground on either side). <paramref name="groundAt"/> says whether a lane
    /// at an X has ground ahead.
    /// </summary>
    public float? GoalX(Vector3 position, Vector3 velocity, float now, DriverSkill skill, Func<float, bool> groundAt)
    {
        var soonest = float.MaxValue;
        var line = 0f;
        foreach (var tag in ShotTags)
        {
            shots.Clear();
            Nodes.FindWithTag(tag, shots);
            foreach (var shot in shots)
            {
                if (shot.GetComponent<Bullet>()?.flight is not { } flight) continue;
                var x = flight.Launch.X + skill.Misjudge(flight.Start);
                if (float.Abs(x - position.X) >= ClearDistance) continue;
                if (Crossing(flight, position, velocity.Z, now) is { } when && when < soonest)
                {
                    soonest = when;
                    line = x;
                }
            }
        }
        // A shooter close ahead fires faster than anyone can react: keep out of its line before it does.
        shots.Clear();
        Nodes.FindWithTag(ShooterTag, shots);
        foreach (var node in shots)
        {
            // Most enemies shoot nothing: the cheap check first, before their pose is worked out.
            if (node.GetComponent<BallisticShooter>() is null) continue;
            var ahead = node.Transform.Position.Z - position.Z;
            if (!(ahead > 0f && ahead < CloseAhead)) continue;
            var x = node.Transform.Position.X + skill.Misjudge(node.Transform.Position.Z);
            if (float.Abs(x - position.X) >= ClearDistance) continue;
            var when = now + ahead / float.Max(velocity.Z, 1f);
            if (when < soonest)
            {
                soonest = when;
                line = x;
            }
        }
        if (soonest == float.MaxValue) return null;

        // Away from the line, or toward the middle of the road when on it.
        var away = position.X > line || (position.X == line && position.X < 0f) ? 1f : -1f;
        var first = line + away * SideStep;
        if (groundAt(first)) return first;
        var second = line - away * SideStep;
        return groundAt(second) ? second : null;
    }

    /// <summary>The game time at which the shot passes through the tractor driving on along Z, or null when it does not.</summary>
    private static float? Crossing(ShellFlight flight, Vector3 position, float speedZ, float now)
    {
        for (var t = float.Max(now, flight.Start); t <= flight.End; t += SampleSeconds)
        {
            var p = flight.PositionAt(t);
            var z = position.Z + speedZ * (t - now);
            if (float.Abs(p.Z - z) < HalfLength && p.Y > position.Y - Below && p.Y < position.Y + Above) return t;
        }
        return null;
    }
}
