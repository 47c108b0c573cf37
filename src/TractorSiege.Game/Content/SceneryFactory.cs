using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Paths;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Vehicles;
using static TractorSiege.Game.Content.Shapes;

namespace TractorSiege.Game.Content;

/// <summary>
/// Decoration beside the road. None of it collides; the moving pieces use the game's own motion
/// components (a spinning windmill, birds circling on a path, swinging flags, drifting clouds).
/// </summary>
public static class SceneryFactory
{
    /// <summary>Builds one piece of scenery outside the world, placed and scaled.</summary>
    public static Node Build(SceneryPlacement placement, float groundHeight, LevelTheme? theme = null)
    {
        theme ??= LevelThemes.Meadow;
        var node = placement.Kind switch
        {
            SceneryKind.Tree => Tree(theme),
            SceneryKind.Rock => Rock(theme),
            SceneryKind.Windmill => Windmill(),
            SceneryKind.Flag => Flag(),
            SceneryKind.Birds => Birds(),
            SceneryKind.Cloud => Cloud(),
            SceneryKind.Hay => Hay(theme),
            SceneryKind.Fence => Fence(),
            _ => new Node("Scenery"),
        };
        var position = new Vector3(placement.X, groundHeight, placement.Z);
        // Clouds belong to the sky: whatever side of the road the file puts one, it drifts high
        // beyond the fields, over the horizon, never between the camera and the road.
        if (placement.Kind == SceneryKind.Cloud) position = new Vector3(CloudX(placement.X), GroundFactory.FieldHeight, placement.Z);
        // Birds wheel over the far fields: on the camera's side they would sweep past the lens as dark blots.
        if (placement.Kind == SceneryKind.Birds) position = new Vector3(FarSide * (BirdsBeyondRoad + float.Abs(placement.X)), groundHeight, placement.Z);
        node.Transform.LocalPosition = position;
        node.Transform.LocalScale = new Vector3(placement.Scale);
        return node;
    }

    /// <summary>How far beyond the fields' far edge a cloud floats, and how high (before its scale).</summary>
    public const float CloudBeyondEdge = 8f;
    public const float CloudHeight = 2.5f;

    /// <summary>How far out from the road's middle, away from the camera, a flock circles at the least.</summary>
    public const float BirdsBeyondRoad = 9f;

    private static float FarSide => Levels.PlayerPlacer.CameraOffset.X > 0f ? -1f : 1f;

    private static float CloudX(float x) => FarSide * (GroundFactory.FarEdge + CloudBeyondEdge + float.Abs(x) * 0.3f);

    public static Node Tree() => Tree(LevelThemes.Meadow);

    /// <summary>A tree as the theme grows it: leafy cones, a snowy pine, or a cactus.</summary>
    public static Node Tree(LevelTheme theme)
    {
        var root = new Node("Tree");
        switch (theme.Trees)
        {
            case TreeStyle.Cactus:
                Part(root, "Stem", MeshShape.Capsule, new(0, 1.2f, 0), new(0.45f, 1.2f, 0.45f), theme.Leaf);
                Part(root, "ArmLeft", MeshShape.Capsule, new(-0.45f, 1.4f, 0), new(0.25f, 0.45f, 0.25f), theme.LeafLight);
                Part(root, "ArmRight", MeshShape.Capsule, new(0.42f, 1.75f, 0), new(0.22f, 0.4f, 0.22f), theme.LeafLight);
                Part(root, "Flower", MeshShape.Sphere, new(0, 2.45f, 0), new(0.2f, 0.14f, 0.2f), Palette.Red, shadow: false);
                break;
            case TreeStyle.Snowy:
                Part(root, "Trunk", MeshShape.Cylinder, new(0, 0.5f, 0), new(0.3f, 1f, 0.3f), theme.Trunk);
                Part(root, "Lower", MeshShape.Cone, new(0, 1.5f, 0), new(1.7f, 1.6f, 1.7f), theme.Leaf);
                Part(root, "Upper", MeshShape.Cone, new(0, 2.4f, 0), new(1.2f, 1.4f, 1.2f), theme.Leaf);
                Part(root, "Snow", MeshShape.Cone, new(0, 3.05f, 0), new(0.7f, 0.75f, 0.7f), theme.LeafLight);
                break;
            default:
                Part(root, "Trunk", MeshShape.Cylinder, new(0, 0.6f, 0), new(0.35f, 1.2f, 0.35f), theme.Trunk);
                Part(root, "Crown", MeshShape.Cone, new(0, 1.9f, 0), new(1.6f, 1.8f, 1.6f), theme.Leaf);
                Part(root, "Top", MeshShape.Cone, new(0, 2.7f, 0), new(1.1f, 1.3f, 1.1f), theme.LeafLight);
                break;
        }
        return root;
    }

    /// <summary>A low-poly boulder with two smaller stones at its foot and a tuft of grass: faceted, so it reads as rock from any side.</summary>
    public static Node Rock(LevelTheme? theme = null)
    {
        theme ??= LevelThemes.Meadow;
        var root = new Node("Rock");
        Part(root, "Boulder", MeshShape.Box, new(0, 0.32f, 0), new(1.1f, 0.75f, 0.9f), theme.Stone, new(10, 35, 14));
        Part(root, "Cap", MeshShape.Box, new(0.1f, 0.62f, -0.05f), new(0.7f, 0.4f, 0.6f), theme.Stone, new(-8, 70, 22));
        Part(root, "Stone", MeshShape.Box, new(0.75f, 0.15f, 0.35f), new(0.45f, 0.32f, 0.4f), theme.StoneDark, new(15, 20, -12));
        Part(root, "Pebble", MeshShape.Box, new(-0.6f, 0.1f, -0.45f), new(0.28f, 0.2f, 0.3f), theme.StoneDark, new(-10, 50, 8));
        var tuft = Vector4.Lerp(theme.Field, Palette.GrassDark, 0.6f);
        for (var i = 0; i < 3; i++)
            Part(root, $"Grass{i}", MeshShape.Cone, new(-0.55f + i * 0.18f, 0.15f, 0.5f - i * 0.1f), new(0.14f, 0.35f + i * 0.05f, 0.14f), tuft, shadow: false);
        return root;
    }

    /// <summary>A round bale lying on its side, its ends a shade darker so it reads as rolled.</summary>
    public static Node Hay(LevelTheme? theme = null)
    {
        theme ??= LevelThemes.Meadow;
        var root = new Node("Hay");
        Part(root, "Bale", MeshShape.Cylinder, new(0, 0.55f, 0), new(1.1f, 1.3f, 1.1f), theme.Hay, new(0, 0, 90));
        var end = theme.Hay * new Vector4(0.82f, 0.78f, 0.7f, 1f);
        Part(root, "EndLeft", MeshShape.Cylinder, new(-0.66f, 0.55f, 0), new(0.9f, 0.04f, 0.9f), end, new(0, 0, 90), shadow: false);
        Part(root, "EndRight", MeshShape.Cylinder, new(0.66f, 0.55f, 0), new(0.9f, 0.04f, 0.9f), end, new(0, 0, 90), shadow: false);
        return root;
    }

    public static Node Fence()
    {
        var root = new Node("Fence");
        for (var i = -1; i <= 1; i++) Part(root, $"Post{i + 1}", MeshShape.Box, new(0, 0.5f, i * 1.2f), new(0.15f, 1f, 0.15f), Palette.WoodDark);
        Part(root, "RailLow", MeshShape.Box, new(0, 0.35f, 0), new(0.08f, 0.12f, 2.6f), Palette.Wood);
        Part(root, "RailHigh", MeshShape.Box, new(0, 0.75f, 0), new(0.08f, 0.12f, 2.6f), Palette.Wood);
        return root;
    }

    public static Node Windmill()
    {
        var root = new Node("Windmill");
        Part(root, "Tower", MeshShape.Cylinder, new(0, 2.5f, 0), new(1.6f, 5f, 1.6f), Palette.White);
        Part(root, "Roof", MeshShape.Cone, new(0, 5.6f, 0), new(2f, 1.4f, 2f), Palette.Red);
        var hub = new Node("Hub", root);
        hub.Transform.LocalPosition = new Vector3(1f, 4.6f, 0);
        // The blades face the road (+X side of the tower) and turn about the hub's own X axis.
        hub.Transform.LocalRotation = Rotations.FromEuler(0, 90, 0);
        hub.AddComponent(new Rotator { EulerAngles = new Vector3(0, 0, 60) });
        Part(hub, "Axle", MeshShape.Cylinder, Vector3.Zero, new(0.3f, 0.3f, 0.3f), Palette.WoodDark, new(90, 0, 0));
        for (var i = 0; i < 4; i++)
        {
            var arm = new Node($"Arm{i}", hub);
            arm.Transform.LocalRotation = Rotations.FromEuler(0, 0, i * 90);
            Part(arm, "Blade", MeshShape.Box, new(0, 1.4f, 0.05f), new(0.5f, 2.6f, 0.06f), Palette.Wood);
        }
        return root;
    }

    public static Node Flag()
    {
        var root = new Node("Flag");
        Part(root, "Pole", MeshShape.Cylinder, new(0, 1.5f, 0), new(0.08f, 3f, 0.08f), Palette.WoodDark);
        var cloth = new Node("Cloth", root);
        cloth.Transform.LocalPosition = new Vector3(0, 2.65f, 0);
        Part(cloth, "Banner", MeshShape.Box, new(0, 0, 0.5f), new(0.04f, 0.6f, 1f), Palette.Red);
        var swing = cloth.AddComponent(new RotationEaseAnimation
        {
            targetTransform = cloth.Transform,
            targetEuler = new Vector3(0, 25, 0),
            motionDuration = 1.1f,
            motionType = new EasingType(MotionType.EaseInOut),
            loop = true,
        });
        cloth.AddComponent(new StartWhenActive { action = swing.GoToTargetRotation });
        return root;
    }

    public static Node Birds()
    {
        var root = new Node("Birds");
        var pathNode = new Node("Path", root);
        pathNode.Transform.LocalPosition = new Vector3(0, 7f, 0);
        var spline = pathNode.AddComponent<BezierSpline>();
        spline.SetControlPoints(CirclePoints(6f));
        for (var i = 0; i < 3; i++)
        {
            var bird = new Node($"Bird{i}", root);
            Part(bird, "Body", MeshShape.Sphere, Vector3.Zero, new(0.25f, 0.2f, 0.5f), Palette.Bird, shadow: false);
            // Two wings hinged at the body, beating slowly as the bird glides round.
            var flier = new Node("Flier", bird);
            var left = new Node("WingL", flier).At(new Vector3(-0.08f, 0.05f, 0f));
            var right = new Node("WingR", flier).At(new Vector3(0.08f, 0.05f, 0f));
            Part(left, "Wing", MeshShape.Box, new(-0.25f, 0f, 0f), new(0.5f, 0.04f, 0.25f), Palette.Bird, shadow: false);
            Part(right, "Wing", MeshShape.Box, new(0.25f, 0f, 0f), new(0.5f, 0.04f, 0.25f), Palette.Bird, shadow: false);
            flier.AddComponent(new WingFlap { leftWing = left.Transform, rightWing = right.Transform, rate = 2.2f, amplitude = 35f, phase = i * 0.3f, bob = 0.04f });
            bird.AddComponent(new SplineWalker
            {
                spline = spline,
                duration = 9f,
                mode = SplineWalker.SplineWalkerMode.Loop,
                lookForward = true,
                moveOnStart = true,
                updateMode = SplineWalker.UpdateMode.Frame,
                progress = i * 0.08f,
            });
        }
        return root;
    }

    public static Node Cloud()
    {
        var root = new Node("Cloud");
        var puff = new Node("Puffs", root);
        puff.Transform.LocalPosition = new Vector3(0, CloudHeight, 0);
        Part(puff, "A", MeshShape.Sphere, Vector3.Zero, new(3f, 1.6f, 2f), Palette.Cloud, shadow: false);
        Part(puff, "B", MeshShape.Sphere, new(1.6f, 0.3f, 0.3f), new(2.2f, 1.4f, 1.8f), Palette.Cloud, shadow: false);
        Part(puff, "C", MeshShape.Sphere, new(-1.5f, 0.1f, -0.2f), new(2f, 1.2f, 1.6f), Palette.Cloud, shadow: false);
        var drift = puff.AddComponent(new FloatingAnimation { targetPos = new Vector3(0, CloudHeight + 0.6f, 4f), durationToTargetPos = 6f });
        puff.AddComponent(new StartWhenActive { action = drift.Play });
        return root;
    }

    /// <summary>Four cubic segments that approximate a horizontal circle of <paramref name="radius"/>.</summary>
    public static Vector3[] CirclePoints(float radius)
    {
        // The usual handle length for a quarter circle.
        var k = radius * 0.5523f;
        return
        [
            new(radius, 0, 0), new(radius, 0, k), new(k, 0, radius), new(0, 0, radius),
            new(-k, 0, radius), new(-radius, 0, k), new(-radius, 0, 0),
            new(-radius, 0, -k), new(-k, 0, -radius), new(0, 0, -radius),
            new(k, 0, -radius), new(radius, 0, -k), new(radius, 0, 0),
        ];
    }

    /// <summary>Starts an animation of the scenery when it first becomes active.</summary>
    /// <remarks>Internal rather than private so that the build's hook table can name it.</remarks>
    internal sealed class StartWhenActive : Component
    {
        public Action? action;

        public override void OnStart() => action?.Invoke();
    }
}
