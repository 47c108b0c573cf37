using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Content;

/// <summary>
/// A helicopter that makes an entrance: it waits high up and far out to the side, and when the
/// tractor comes near it sweeps in, nose down, to hover over its spot with a slow drift.
/// </summary>
/// <remarks>Scenery in the air: no colliders, so nothing on the road or in the sky ever meets it.</remarks>
public static class HelicopterFactory
{
    /// <summary>How high above the ground at its spot the helicopter hovers.</summary>
    public const float HoverHeight = 7f;

    /// <summary>How much higher it waits, and how far out to the side.</summary>
    public const float StartRise = 18f;
    public const float StartOffset = 40f;

    public const float FlyDuration = 3f;

    private static readonly Vector4 Paint = Palette.Red;

    /// <summary>
    /// A helicopter (outside the world) that will hover over (<paramref name="x"/>, <paramref name="z"/>)
    /// on ground at <paramref name="groundTop"/>, coming in from the far side given by <paramref name="side"/>
    /// (−1 from −X, +1 from +X), cued by <paramref name="player"/>.
    /// </summary>
    public static Node Build(float x, float z, float groundTop, int side, Transform? player, float triggerDistance,
        float flyDuration = FlyDuration)
    {
        side = side < 0 ? -1 : 1;
        var root = new Node("HelicopterEntrance");
        var hover = new Vector3(x, groundTop + HoverHeight, z);

        var start = new Node("HelicopterStart", root);
        start.Transform.LocalPosition = new Vector3(x + side * StartOffset, hover.Y + StartRise, z);
        var target = new Node("HelicopterTarget", root);
        target.Transform.LocalPosition = hover;

        var animation = new HelicopterAnimation
        {
            distanceThreshold = triggerDistance,
            playerTransfrom = player,
            startTransfrom = start.Transform,
            targetTransfrom = target.Transform,
            // Across fast, down late: it arrives out of the sky rather than along the ground.
            xCurve = new Curve(new CurveKey(0f, 0f, 1.8f, 1.8f), new CurveKey(1f, 1f)),
            yCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 0.35f, 1.3f, 1.3f), new CurveKey(1f, 1f)),
            // Swings in from further along the road and settles over its spot.
            zCurve = new Curve(new CurveKey(0f, 2f), new CurveKey(0.6f, 0.4f, -2f, -2f), new CurveKey(1f, 0f)),
            // Nose down while it sweeps in, level once it hovers.
            rotationCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.4f, 2f), new CurveKey(1f, 0f)),
            easing = Curve.EaseInOut(0f, 0f, 1f, 1f),
            FlyDuration = flyDuration,
        };

        var heli = new Node("Helicopter", root);
        heli.Transform.LocalPosition = new Vector3(start.Transform.LocalPosition.X, start.Transform.LocalPosition.Y, z + animation.zCurve.Evaluate(0f) * animation.offsetMultiplier);
        // Facing the way it flies in: toward the road.
        heli.Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? 270f : 90f, 0f);
        BuildModel(heli);
        var wash = new Node("RotorWash", heli).At(new Vector3(0f, -0.4f, 0f));
        wash.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        var effect = wash.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false,
            Looping = true,
            EmissionRate = 18f,
            SpreadAngle = 35f,
            MinSpeed = 3f,
            MaxSpeed = 5f,
            MinLifetime = 0.5f,
            MaxLifetime = 0.9f,
            MinSize = 0.3f,
            MaxSize = 0.6f,
            StartColor = new Vector4(0.92f, 0.92f, 0.95f, 0.6f),
            EndColor = new Vector4(0.85f, 0.85f, 0.9f, 0f),
        });
        var floating = heli.AddComponent(new FloatingAnimation
        {
            targetPos = hover + new Vector3(side * 0.6f, 0.9f, 0.8f),
            durationToTargetPos = 1.6f,
        });

        animation.helicopterTransform = heli.Transform;
        animation.helicopterFloatingAnimation = floating;
        animation.flyingEffect = effect;
        var animationNode = new Node("HelicopterAnimation", root);
        animationNode.Transform.LocalPosition = new Vector3(x, groundTop, z);
        animationNode.AddComponent(animation);
        return root;
    }

    private static void BuildModel(Node heli)
    {
        Shapes.Part(heli, "Cabin", MeshShape.Sphere, new Vector3(0f, 0f, 0.2f), new Vector3(1.6f, 1.4f, 2.2f), Paint);
        Shapes.Part(heli, "Glass", MeshShape.Sphere, new Vector3(0f, 0.15f, 0.95f), new Vector3(1.1f, 0.8f, 0.8f), new Vector4(0.6f, 0.8f, 0.95f, 1f));
        Shapes.Part(heli, "Tail", MeshShape.Box, new Vector3(0f, 0.2f, -1.9f), new Vector3(0.3f, 0.3f, 2.4f), Paint);
        Shapes.Part(heli, "Fin", MeshShape.Box, new Vector3(0f, 0.6f, -3f), new Vector3(0.1f, 0.8f, 0.5f), Palette.White);
        Shapes.Part(heli, "SkidL", MeshShape.Box, new Vector3(-0.6f, -0.85f, 0.2f), new Vector3(0.08f, 0.08f, 2f), Palette.Charcoal);
        Shapes.Part(heli, "SkidR", MeshShape.Box, new Vector3(0.6f, -0.85f, 0.2f), new Vector3(0.08f, 0.08f, 2f), Palette.Charcoal);
        Shapes.Part(heli, "Mast", MeshShape.Cylinder, new Vector3(0f, 0.8f, 0.2f), new Vector3(0.15f, 0.3f, 0.15f), Palette.Charcoal);

        var rotor = new Node("Rotor", heli).At(new Vector3(0f, 0.95f, 0.2f));
        rotor.AddComponent(new Rotator { EulerAngles = new Vector3(0f, 900f, 0f) });
        Shapes.Part(rotor, "BladeA", MeshShape.Box, Vector3.Zero, new Vector3(5f, 0.04f, 0.25f), Palette.Charcoal);
        Shapes.Part(rotor, "BladeB", MeshShape.Box, Vector3.Zero, new Vector3(0.25f, 0.04f, 5f), Palette.Charcoal);
        var tailRotor = new Node("TailRotor", heli).At(new Vector3(0.2f, 0.6f, -3.05f));
        tailRotor.AddComponent(new Rotator { EulerAngles = new Vector3(1200f, 0f, 0f) });
        Shapes.Part(tailRotor, "Blade", MeshShape.Box, Vector3.Zero, new Vector3(0.04f, 1f, 0.12f), Palette.Charcoal);
    }
}
