using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>
/// A tower of stacked loose blocks (kinematic until the blast) with its health, a world-space health
/// bar and number, the "HitPoint" marker the tractor aims at, its destruction, the enemies on top and
/// an optional checkpoint flag.
/// </summary>
/// <remarks>
/// The tower's relay is a static trigger beside the blocks, not on them, so that a bullet hears the
/// contact (and spawns its hit effect) before the tower returns it to the pool. The marker switches
/// off the moment the tower is destroyed, so the weapon stops aiming at it.
/// </remarks>
public static class TowerTemplate
{
    public const string HitPointTag = "HitPoint";

    private static readonly Vector4[] BlockColors =
    [
        new(0.95f, 0.45f, 0.3f, 1f),
        new(0.98f, 0.75f, 0.3f, 1f),
        new(0.45f, 0.7f, 0.95f, 1f),
        new(0.55f, 0.85f, 0.45f, 1f),
    ];

    /// <summary>Force of the camera shake a tower's blast gives, through the rig's impulse.</summary>
    public const float BlastShake = 3.6f;

    private static readonly Action ShakeOnBlast = static () => CameraRig.Instance?.ShakeCamera(BlastShake);

    /// <summary>Builds a tower tree standing at its node (outside the world).</summary>
    public static Node Build(TowerOptions options)
    {
        var root = new Node(options.Name) { Tag = "Tower", Layer = GameLayers.Tower };
        var health = root.AddComponent(new TowerHealth { health = options.Health, hitSFX = GameSounds.TowerHitEffect() });
        // The blast goes off on the tractor's side and on the camera's, so the blocks tumble away
        // from the tractor and out across the far fields, never up into the view over the tractor.
        var cameraSide = Levels.PlayerPlacer.CameraOffset.X >= 0f ? 1f : -1f;
        var blast = new Node("Blast", root).At(new Vector3(cameraSide * options.Width * 0.45f, options.Height * 0.45f, -options.Width * 0.3f));
        var destruction = blast.AddComponent(new TowerDestruction
        {
            towerHealth = health,
            isCheckpoint = options.IsCheckpoint,
            destructionSFX = GameSounds.TowerBlastEffect(),
        });
        // The blast jolts the view through the rig's impulse.
        health.OnTowerDestroy.AddContentListener(ShakeOnBlast);

        var blocks = Math.Max(1, options.Blocks);
        var blockHeight = options.Height / blocks;
        var parts = new List<Body>();
        var looks = new List<MeshRenderer>();
        for (var i = 0; i < blocks; i++)
        {
            var block = new Node($"Block{i}", root) { Tag = "Tower", Layer = GameLayers.Tower }.At(new Vector3(0f, blockHeight * (i + 0.5f), 0f));
            var width = options.Width * (i % 2 == 0 ? 1f : 0.85f);
            var size = new Vector3(width, blockHeight * 0.98f, width);
            parts.Add(block.AddComponent(new Body { IsKinematic = true, UseGravity = false, Mass = 0.3f, Friction = 0.7f }));
            block.AddComponent(new BoxCollider { Size = size });
            var look = new Node("Mesh", block) { Layer = GameLayers.Tower };
            look.Transform.LocalScale = size;
            var colors = options.Colors is { Count: > 0 } own ? own : BlockColors;
            looks.Add(look.AddComponent(new MeshRenderer().WithColor(colors[i % colors.Count])));
        }

        // The relay covers the whole tower and a little more, so a bullet that stops just short of the marker still counts.
        var relayNode = new Node("HitVolume", root) { Tag = "Tower", Layer = GameLayers.Tower }.At(new Vector3(0f, options.Height * 0.5f, 0f));
        relayNode.AddComponent(new BoxCollider { Size = new Vector3(options.Width + 0.6f, options.Height + 0.6f, options.Width + 0.6f), IsTrigger = true });
        health.customTriggers = [relayNode.AddComponent(new CustomTrigger { layers = LayerMask.Of(GameLayers.Bullet) })];
        root.AddComponent(new Presentation.HitFlash { relays = health.customTriggers });

        var marker = new Node("HitPoint", root) { Tag = HitPointTag }.At(new Vector3(0f, options.Height * 0.6f, 0f));
        health.OnTowerDestroy.AddContentListener(() => marker.Active = false);

        var enemies = new List<Ragdoll>();
        var count = Math.Max(0, options.Enemies);
        for (var i = 0; i < count; i++)
        {
            var x = count == 1 ? 0f : (i / (float)(count - 1) - 0.5f) * options.Width * 0.7f;
            var enemy = EnemyTemplates.Character($"Enemy{i}", new Vector4(0.6f, 0.25f, 0.7f, 1f));
            enemy.SetParent(root, keepWorld: false);
            enemy.Transform.LocalPosition = new Vector3(x, options.Height, 0f);
            enemy.Transform.LocalRotation = Rotations.FromEuler(0f, 180f, 0f);
            enemies.Add(enemy.GetComponent<Ragdoll>()!);
        }
        destruction.enemies = enemies.ToArray();

        (destruction.explosionParticleSystem, destruction.flashParticleSystem) = BlastEffects.Build(blast, options, cameraSide);

        if (options.IsCheckpoint)
        {
            // The flag flies off with the blocks.
            var flag = new Node("CheckpointFlag", root) { Layer = GameLayers.Tower }.At(new Vector3(options.Width * 0.5f - 0.1f, options.Height, 0f));
            parts.Add(flag.AddComponent(new Body { IsKinematic = true, UseGravity = false, Mass = 0.5f }));
            flag.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 1.5f, 0.1f), Center = new Vector3(0f, 0.75f, 0f) });
            var pole = new Node("Pole", flag).At(new Vector3(0f, 0.75f, 0f));
            pole.Transform.LocalScale = new Vector3(0.06f, 0.75f, 0.06f);
            pole.AddComponent(new MeshRenderer().WithShape(MeshShape.Cylinder).WithColor(0.9f, 0.9f, 0.9f));
            var cloth = new Node("Cloth", flag).At(new Vector3(0.3f, 1.3f, 0f));
            cloth.Transform.LocalScale = new Vector3(0.55f, 0.35f, 0.03f);
            cloth.AddComponent(new MeshRenderer().WithColor(0.2f, 0.8f, 0.3f));
        }

        // Between the camera and the tractor the blocks fade to an outline, so the tractor stays in view.
        root.AddComponent(new Presentation.OccluderFade
        {
            size = new Vector3(options.Width, options.Height, options.Width),
            renderers = looks,
            isGone = () => health.isDestroyed,
        });

        destruction.towerParts = parts.ToArray();
        var pieces = new Node[parts.Count];
        for (var i = 0; i < parts.Count; i++) pieces[i] = parts[i].Node;
        root.AddComponent(new Presentation.DebrisFade { tower = health, pieces = pieces });
        var bar = HealthBarBuilder.Build(root, options.Height + (count > 0 ? 2.2f : 0.8f), new Vector4(0.95f, 0.3f, 0.3f, 1f));
        health.healthbarCanvas = bar.Canvas;
        health.healthbarFill = bar.Fill;
        health.healthText = bar.Number;
        health.DefaultColor = Vector4.One;
        health.EffectColor = new Vector4(1f, 0.9f, 0.2f, 1f);
        return root;
    }

    /// <summary>A template of the tower for level files.</summary>
    public static Template Template(TowerOptions options) => new(options.Name, () => Build(options), "Tower");
}
