using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Content;

/// <summary>
/// A car that makes an entrance beside the road: it waits in the field until the tractor comes
/// near, drifts in along the roadside with tyre smoke, turns to face away from the road and drives
/// off across the field until it drops out of sight at the far end of its track.
/// </summary>
/// <remarks>
/// The car never enters the road: its whole run lies on the side of the road given by
/// <c>side</c>, and its solid box sits on "IgnorePlayer", which the tractor never collides with, so
/// even a placement too close to the road cannot block the way. It hovers over its own invisible
/// track on the "Field" layer at the fields' height; the tractor's probes look only for "Ground",
/// so the track never becomes somewhere the tractor can drive.
/// </remarks>
public static class CarFactory
{
    /// <summary>How far along the road the drift begins before its spot, coming from the side given.</summary>
    public const float DriftLength = 22f;

    /// <summary>How far out the drift begins beyond its spot.</summary>
    public const float DriftOffset = 3f;

    public const float DriftDuration = 2.2f;

    /// <summary>The length of the track the car drives off along, after which it falls away and is removed.</summary>
    public const float TrackLength = 90f;

    private static readonly Vector4 Paint = Palette.Blue;

    /// <summary>The layer of the cars' own tracks.</summary>
    public const int FieldLayer = GameLayers.Field;

    /// <summary>
    /// A car (outside the world) that ends its drift at (<paramref name="x"/>, <paramref name="z"/>)
    /// on ground at <paramref name="groundTop"/> and then drives off toward <paramref name="side"/>
    /// (+1: +X, −1: −X), watching <paramref name="player"/>.
    /// </summary>
    public static Node Build(float x, float z, float groundTop, int side, Transform? player, float triggerDistance,
        float driftDuration = DriftDuration)
    {
        side = side < 0 ? -1 : 1;
        var ride = groundTop + RunnerFactory.RideHeight;
        var root = new Node("CarEntrance");

        // Right − forward of the animation object is the drive direction: yaw 315 drives toward +X, 135 toward −X.
        var animationNode = new Node("CarAnimation", root);
        animationNode.Transform.LocalPosition = new Vector3(x, groundTop, z);
        animationNode.Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? 315f : 135f, 0f);

        // Coming along the road (the +X car from behind, the −X car from ahead), then a quarter turn
        // to face away from the road: both are a +90 degree drift.
        var start = new Node("CarStart", root);
        start.Transform.LocalPosition = new Vector3(x + side * DriftOffset, ride, z - side * DriftLength);
        start.Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? 0f : 180f, 0f);
        var target = new Node("CarTarget", root);
        target.Transform.LocalPosition = new Vector3(x, ride, z);
        target.Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? 90f : 270f, 0f);

        var track = new Node("CarTrack", root) { Layer = FieldLayer };
        track.Transform.LocalPosition = new Vector3(x + side * (TrackLength * 0.5f - 1.5f), groundTop - 0.5f, z);
        track.AddComponent(new BoxCollider { Size = new Vector3(TrackLength, 1f, 5f) });
        var car = new Node("Car", root) { Layer = GameLayers.IgnorePlayer };
        car.Transform.LocalPosition = start.Transform.LocalPosition;
        car.Transform.LocalEulerAngles = start.Transform.LocalEulerAngles;
        car.AddComponent(new Body { UseGravity = false, LockRotation = true });
        car.AddComponent(new BoxCollider { Size = new Vector3(1.7f, 0.9f, 3.2f), Center = new Vector3(0f, 0.45f, 0f) });
        car.AddComponent(new FallOutCleanup { belowY = groundTop - 30f });
        var groundProbe = new Node("GroundProbe", car).At(new Vector3(0f, 0.5f, 0f));
        var aheadProbe = new Node("AheadProbe", car).At(new Vector3(0f, 0.5f, 1.8f));
        var body = new Node("Body", car);
        BuildModel(body);
        var smokeLeft = TyreSmoke(car, new Vector3(-0.8f, 0.05f, -1.1f));
        var smokeRight = TyreSmoke(car, new Vector3(0.8f, 0.05f, -1.1f));

        var ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        var animation = animationNode.AddComponent(new CarAnimation
        {
            distanceThreshold = triggerDistance,
            playerTransfrom = player,
            carTransform = car.Transform,
            startTransfrom = start.Transform,
            targetTransfrom = target.Transform,
            // Across comes late and the turn later still: the car runs along the road first, then slides round.
            xCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.45f, 0.15f, 0.8f, 0.8f), new CurveKey(1f, 1f)),
            zCurve = new Curve(new CurveKey(0f, 0f, 1.6f, 1.6f), new CurveKey(1f, 1f)),
            rotationCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.35f, 0.05f, 1.6f, 1.6f), new CurveKey(1f, 1f)),
            easing = ease,
            DriftDuration = driftDuration,
        });
        car.AddComponent(new CarMovement
        {
            carAnimation = animation,
            groundLayers = LayerMask.Of(GameLayers.Ground).With(FieldLayer),
            groundRaycasterTransform = groundProbe.Transform,
            futureGroundRaycasterTransform = aheadProbe.Transform,
            playerTransform = body.Transform,
            smokeParticles = [smokeLeft, smokeRight],
            maxMovementSpeed = 7f,
        });
        car.AddComponent(new DriftSmokeCue { animation = animation, smoke = [smokeLeft, smokeRight] });
        return root;
    }

    private static ParticleSystem TyreSmoke(Node car, Vector3 at)
    {
        var node = new Node("TyreSmoke", car).At(at);
        return node.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false,
            Looping = true,
            EmissionRate = 24f,
            SpreadAngle = 50f,
            MinSpeed = 0.4f,
            MaxSpeed = 1.2f,
            MinLifetime = 0.6f,
            MaxLifetime = 1.2f,
            MinSize = 0.35f,
            MaxSize = 0.7f,
            StartColor = new Vector4(0.9f, 0.9f, 0.9f, 0.8f),
            EndColor = new Vector4(0.75f, 0.75f, 0.75f, 0f),
        });
    }

    private static void BuildModel(Node body)
    {
        Shapes.Part(body, "Chassis", MeshShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.5f, 3.1f), Paint);
        Shapes.Part(body, "Cabin", MeshShape.Box, new Vector3(0f, 0.9f, -0.2f), new Vector3(1.4f, 0.45f, 1.6f), Paint);
        Shapes.Part(body, "Windscreen", MeshShape.Box, new Vector3(0f, 0.9f, 0.62f), new Vector3(1.3f, 0.36f, 0.05f), new Vector4(0.6f, 0.8f, 0.95f, 1f), euler: new Vector3(-20f, 0f, 0f));
        Shapes.Part(body, "LampL", MeshShape.Box, new Vector3(-0.55f, 0.5f, 1.56f), new Vector3(0.3f, 0.14f, 0.04f), Palette.Yellow);
        Shapes.Part(body, "LampR", MeshShape.Box, new Vector3(0.55f, 0.5f, 1.56f), new Vector3(0.3f, 0.14f, 0.04f), Palette.Yellow);
        for (var i = 0; i < 4; i++)
        {
            var wx = i % 2 == 0 ? -0.8f : 0.8f;
            var wz = i < 2 ? 1.0f : -1.0f;
            Shapes.Part(body, "Wheel", MeshShape.Cylinder, new Vector3(wx, 0.2f, wz), new Vector3(0.55f, 0.25f, 0.55f), Palette.Charcoal, euler: new Vector3(0f, 0f, 90f));
        }
    }
}
