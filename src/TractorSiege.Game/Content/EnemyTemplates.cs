using System.Collections.Immutable;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using CurveKey = TractorSiege.Engine.Math.CurveKey;

namespace TractorSiege.Game.Content;

/// <summary>
/// Enemy characters built from the engine's shapes: an animated model and a ragdoll model of the
/// same few boxes with bodies, swapped by a <see cref="Ragdoll"/>; and the two kinds of ballistic
/// shooter, each a character with a weapon arm.
/// </summary>
public static class EnemyTemplates
{
    private static readonly Vector4 Skin = new(1f, 0.8f, 0.6f, 1f);
    private static readonly Vector4 DeathLook = new(0.35f, 0.35f, 0.4f, 1f);

    // Bone name, local position, scale: hips, chest, head, two legs.
    private static readonly (string Name, Vector3 Position, Vector3 Scale)[] Bones =
    [
        ("Hips", new(0f, 0.55f, 0f), new(0.4f, 0.25f, 0.25f)),
        ("Chest", new(0f, 0.95f, 0f), new(0.45f, 0.5f, 0.28f)),
        ("Head", new(0f, 1.4f, 0f), new(0.3f, 0.3f, 0.3f)),
        ("LegL", new(-0.12f, 0.22f, 0f), new(0.15f, 0.45f, 0.15f)),
        ("LegR", new(0.12f, 0.22f, 0f), new(0.15f, 0.45f, 0.15f)),
    ];

    /// <summary>
    /// An enemy standing at its node (feet at y = 0), tagged "Enemy", with a <see cref="Ragdoll"/>
    /// whose death look fades in when <paramref name="fadeOnDeath"/> is set.
    /// </summary>
    public static Node Character(string name, Vector4 clothes, bool fadeOnDeath = true)
    {
        var root = new Node(name) { Tag = "Enemy", Layer = GameLayers.Enemy };
        var ragdoll = root.AddComponent(new Ragdoll
        {
            lerpToDeathMatOnEnable = fadeOnDeath,
            changeToDeathMatAfter = 0.5f,
            lerpingToDeathMatDuration = 1f,
        });

        AddModels(root, ragdoll, clothes, GameLayers.Enemy, GameLayers.Enemy, withTriggers: true);
        AddIdle(ragdoll.visual!);
        return root;
    }

    /// <summary>The idle states an enemy's animated model may stand in.</summary>
    public static ImmutableArray<string> IdleStates { get; } = ["Breathe", "LookAround"];

    private static readonly Curve Bob = new(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
    private static readonly Curve Sway = new(new CurveKey(0f, 0f), new CurveKey(0.25f, 1f), new CurveKey(0.75f, -1f), new CurveKey(1f, 0f));

    /// <summary>
    /// A small idle on the animated model: a breathing bob or a look around, started on a random
    /// state at a random point so that the enemies of one tower or one group do not move in step.
    /// </summary>
    private static void AddIdle(Node visual)
    {
        var animator = visual.AddComponent<Animator>();
        animator.AddState(IdleStates[0], 1.3f)
            .Move("Chest", new Vector3(0f, 0.03f, 0f), Bob)
            .Move("Head", new Vector3(0f, 0.045f, 0f), Bob);
        animator.AddState(IdleStates[1], 2.4f)
            .Turn("Head", new Vector3(0f, 35f, 0f), Sway)
            .Turn("Chest", new Vector3(0f, 10f, 0f), Sway);
        visual.AddComponent(new RandomAnimation { animationTriggers = [.. IdleStates] });
    }

    /// <summary>
    /// Builds the animated model ("Visual") and the hidden ragdoll model ("Ragdoll") under
    /// <paramref name="root"/> and wires them into <paramref name="ragdoll"/>. The animated boxes carry
    /// triggers so that shots can touch them when <paramref name="withTriggers"/> is set.
    /// </summary>
    internal static void AddModels(Node root, Ragdoll ragdoll, Vector4 clothes, int modelLayer, int boneLayer, bool withTriggers)
    {
        var visual = new Node("Visual", root) { Layer = modelLayer };
        var limp = new Node("Ragdoll", root) { Layer = modelLayer, Active = false };
        foreach (var (boneName, position, scale) in Bones)
        {
            var color = boneName == "Head" ? Skin : clothes;
            var animated = new Node(boneName, visual) { Layer = modelLayer }.At(position);
            // A solid box so that the tractor's bullets can touch the enemy.
            if (withTriggers) animated.AddComponent(new BoxCollider { Size = scale, IsTrigger = true });
            var shape = new Node("Mesh", animated) { Layer = modelLayer };
            shape.Transform.LocalScale = scale;
            shape.AddComponent(new MeshRenderer().WithColor(color));
            ragdoll.charTransforms.Add(animated.Transform);

            var bone = new Node(boneName, limp) { Layer = boneLayer }.At(position);
            var body = bone.AddComponent(new Body { Mass = 0.3f, Friction = 0.6f });
            bone.AddComponent(new BoxCollider { Size = scale });
            var boneLook = new Node("Mesh", bone) { Layer = modelLayer };
            boneLook.Transform.LocalScale = scale;
            var renderer = boneLook.AddComponent(new MeshRenderer().WithColor(color));
            renderer.Material.SecondColor = DeathLook;
            ragdoll.rbList.Add(body);
            ragdoll.ragdollTransforms.Add(bone.Transform);
            if (ragdoll.ragdollMeshRenderer is null) ragdoll.ragdollMeshRenderer = renderer;
            else ragdoll.extraMeshRenderers.Add(renderer);
        }
        ragdoll.visual = visual;
        ragdoll.ragdoll = limp;
    }
}
