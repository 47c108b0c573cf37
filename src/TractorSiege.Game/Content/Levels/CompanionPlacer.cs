using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Vehicles;
using static TractorSiege.Game.Content.Shapes;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// Life that notices the tractor: scarecrows beside the start that turn to watch it go by, and a
/// pair of butterflies that keep pace with it above the road.
/// </summary>
public sealed class CompanionPlacer : ILevelPlacer
{
    public void Place(LevelData level, LevelBuild build)
    {
        if (build.Player is not { } player) return;
        var root = new Node("Companions");

        // Scarecrows at the roadside, every so often along the level, each watching the tractor.
        for (var z = level.StartZ + 12f; z < level.EndZ; z += 45f)
        {
            var side = ((int)(z / 45f) % 2 == 0) ? 1f : -1f;
            var x = side * 9.5f;
            var top = LevelReader.SegmentAt(level, x, z)?.TopAt(z) ?? GroundFactory.FieldHeight;
            var scarecrow = Scarecrow();
            scarecrow.Transform.LocalPosition = new Vector3(x, top, z);
            scarecrow.FindChild("Head")!.AddComponent(new LookAtTarget { target = player.Transform });
            scarecrow.Transform.SetParent(root.Transform, keepWorld: false);
        }

        // Butterflies ride along above the tractor, a little ahead of it.
        var swarm = new Node("Butterflies", root);
        swarm.AddComponent(new Follow { target = player.Transform, horizontal = true, vertical = true });
        for (var i = 0; i < 2; i++)
        {
            var butterfly = new Node($"Butterfly{i}", swarm).At(new Vector3(i == 0 ? 0.8f : -0.6f, 2.6f + i * 0.4f, 1.5f + i * 0.7f));
            butterfly.AddComponent(new Rotator { EulerAngles = new Vector3(0f, 140f + 60f * i, 0f) });
            Butterfly(butterfly, i == 0 ? Palette.Yellow : Palette.Blue, phase: i * 0.37f);
        }
        build.Spawn(root);
    }

    /// <summary>
    /// A small butterfly under <paramref name="parent"/>: a dark body and two pairs of bright wings
    /// on hinges along the body, flapping.
    /// </summary>
    public static Node Butterfly(Node parent, Vector4 wingColor, float phase)
    {
        var flier = new Node("Flier", parent);
        // Large enough to make out from the camera high above the road.
        flier.Transform.LocalScale = new Vector3(1.6f);
        Part(flier, "Body", MeshShape.Capsule, Vector3.Zero, new(0.05f, 0.11f, 0.05f), Palette.Charcoal, new(90, 0, 0), shadow: false);
        var wings = new Transform[2];
        for (var side = 0; side < 2; side++)
        {
            var sign = side == 0 ? -1f : 1f;
            var hinge = new Node(side == 0 ? "WingL" : "WingR", flier);
            // Fore and hind wing: the larger ahead, each reaching out from the hinge along the body.
            Part(hinge, "Fore", MeshShape.Box, new(sign * 0.13f, 0f, 0.05f), new(0.24f, 0.012f, 0.17f), wingColor, new(0, sign * -20f, 0), shadow: false);
            Part(hinge, "Hind", MeshShape.Box, new(sign * 0.1f, 0f, -0.08f), new(0.17f, 0.012f, 0.12f), wingColor * new Vector4(0.85f, 0.85f, 0.85f, 1f), new(0, sign * 25f, 0), shadow: false);
            wings[side] = hinge.Transform;
        }
        flier.AddComponent(new WingFlap { leftWing = wings[0], rightWing = wings[1], phase = phase, rate = 6f });
        return flier;
    }

    private static Node Scarecrow()
    {
        var root = new Node("Scarecrow");
        Part(root, "Pole", MeshShape.Cylinder, new(0, 1f, 0), new(0.12f, 2f, 0.12f), Palette.WoodDark);
        Part(root, "Arms", MeshShape.Box, new(0, 1.45f, 0), new(1.5f, 0.1f, 0.1f), Palette.WoodDark);
        Part(root, "Shirt", MeshShape.Box, new(0, 1.3f, 0), new(0.6f, 0.7f, 0.3f), Palette.Red);
        var head = new Node("Head", root).At(new Vector3(0, 2.05f, 0));
        Part(head, "Face", MeshShape.Sphere, Vector3.Zero, new(0.42f, 0.42f, 0.42f), Palette.Hay);
        Part(head, "Hat", MeshShape.Cone, new(0, 0.3f, 0), new(0.6f, 0.35f, 0.6f), Palette.Wood);
        Part(head, "Nose", MeshShape.Cone, new(0, 0, 0.24f), new(0.08f, 0.16f, 0.08f), Palette.Red, new(90, 0, 0));
        return root;
    }
}
