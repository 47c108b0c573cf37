using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// Says why the tractor stopped at an edge, so that a halt never reads as a frozen game: as it
/// halts, a puff of dust at the verge and a short jolt of the body; while the halt lasts, an arrow
/// on the ground at the tractor pointing the way it drives on (along the road where ground lies
/// ahead, else the nearest way round, else back).
/// </summary>
/// <remarks>
/// Lifecycle: idle (arrow hidden) → the controller halts (<see cref="RigidPlayerController.IsHalted"/>):
/// puff, jolt, arrow shown → each frame of the halt the arrow turns to the way on → the halt ends:
/// arrow hidden. Look only: the jolt turns the model (never the body that carries the probes),
/// and the dust draws from the effects' random stream, so a run plays the same with or without the cue.
/// Runs after the controller's frame hook. Main thread; allocation-free per frame.
/// </remarks>
public sealed class EdgeHaltCue : Component
{
    /// <summary>Seconds the jolt of the body lasts.</summary>
    public const float JoltSeconds = 0.3f;

    /// <summary>How far the nose dips at the jolt's deepest, in degrees.</summary>
    public const float JoltDegrees = 7f;

    /// <summary>How far from the tractor's centre the arrow stands, and the ground is looked for.</summary>
    public const float ArrowDistance = 1.7f;

    public RigidPlayerController? controller;

    /// <summary>The model that jolts (inside the turning body, so the probes stay put).</summary>
    public Transform? model;

    /// <summary>The dust puffed at the verge; its node is moved there before each puff.</summary>
    public ParticleSystem? dust;

    /// <summary>The arrow's node; its +Z is the way it points.</summary>
    public Node? arrow;

    public LayerMask groundLayers;

    /// <summary>Whether the tractor was halted last frame.</summary>
    public bool halted;

    /// <summary>The world direction (x, z) the arrow points while halted.</summary>
    public Vector2 wayOn;

    private float joltLeft;

    // Directions tried for the way on, in degrees off the road's direction (+Z): nearest first,
    // then backing away, which is what is left deep against an edge.
    private static readonly float[] Tries = [0f, 22.5f, -22.5f, 45f, -45f, 67.5f, -67.5f, 90f, -90f, 135f, -135f, 180f];

    public override void OnStart()
    {
        if (arrow is not null) arrow.Active = false;
    }

    public override void OnFrame()
    {
        var now = Engine.Clock.Now;
        // The probe flickers at the very edge; a halt ends only once the tractor has driven a moment.
        if (controller is { Enabled: true } && controller.IsHalted)
        {
            if (!halted) BeginHalt(now);
            halted = true;
            drivingSince = float.NaN;
        }
        else if (halted)
        {
            if (float.IsNaN(drivingSince)) drivingSince = now;
            if (now - drivingSince >= EndAfterSeconds || controller is not { Enabled: true, isControlled: true })
            {
                halted = false;
                if (arrow is not null) arrow.Active = false;
            }
        }
        if (halted) PointTheWay();
        Jolt(Engine.Clock.Delta);
    }

    /// <summary>Seconds of driving on that end a halt.</summary>
    public const float EndAfterSeconds = 0.2f;

    private float drivingSince = float.NaN;
    private float lastPuffAt = float.NegativeInfinity;

    private void BeginHalt(float now)
    {
        if (arrow is not null) arrow.Active = true;
        // Nudging along an edge halts again and again: one puff and jolt for a bout of them.
        if (now - lastPuffAt < 0.8f) return;
        lastPuffAt = now;
        joltLeft = JoltSeconds;
        if (dust is not null && controller?.futureGroundRaycasterTransform is { } probe)
        {
            // The verge: where the ahead probe stands, at the height of the ground under the tractor.
            var at = probe.Position;
            var groundY = controller.isGrounded ? controller.rayHit.Point.Y : Transform.Position.Y;
            dust.Transform.Position = new Vector3(at.X, groundY + 0.1f, at.Z);
            dust.Play();
        }
    }

    private void PointTheWay()
    {
        var centre = Transform.Position;
        wayOn = new Vector2(0f, -1f);
        foreach (var degrees in Tries)
        {
            var radians = degrees * float.Pi / 180f;
            var direction = new Vector2(float.Sin(radians), float.Cos(radians));
            if (!GroundAt(centre, direction, ArrowDistance)) continue;
            // Steered this way the body turns to (x, 1): its probe must find ground there, or the
            // tractor would not move; backing away needs none.
            if (direction.Y >= 0f && !GroundAt(centre, Vector2.Normalize(new Vector2(direction.X, 1f)), ProbeAhead)) continue;
            wayOn = direction;
            break;
        }
        if (arrow is null) return;
        var groundY = controller is { isGrounded: true } ? controller.rayHit.Point.Y : centre.Y;
        // It bobs toward the way on, so the eye catches it.
        var bob = 0.15f * float.Sin((float)Engine.Clock.UnscaledNow * 9f);
        arrow.Transform.Position = new Vector3(centre.X + wayOn.X * (ArrowDistance + bob), groundY + 0.35f, centre.Z + wayOn.Y * (ArrowDistance + bob));
        arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.Atan2(wayOn.X, wayOn.Y));
    }

    // How far ahead of the centre the ahead probe looks.
    private const float ProbeAhead = 1.3f;

    private bool GroundAt(Vector3 centre, Vector2 direction, float distance)
    {
        var from = new Vector3(centre.X + direction.X * distance, centre.Y + 1f, centre.Z + direction.Y * distance);
        return Engine.Physics.CastDown(from, 0f, 4f, groundLayers, out _);
    }

    private void Jolt(float dt)
    {
        if (model is null || joltLeft <= 0f) return;
        joltLeft = float.Max(0f, joltLeft - dt);
        var t = 1f - joltLeft / JoltSeconds;
        // A dip of the nose that springs back: up fast, down slower.
        var angle = JoltDegrees * float.Sin(float.Pi * t) * (1f - t);
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * float.Pi / 180f);
    }

    /// <summary>The jolt of the body is under way.</summary>
    public bool IsJolting => joltLeft > 0f;
}
