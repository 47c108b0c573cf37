using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Content;

/// <summary>
/// Runners: enemy characters with a sword who wait beside the road and, when their group's sensor
/// sees the tractor, charge across it along the fixed diagonal (+X, −Z), slashing it on contact.
/// </summary>
/// <remarks>
/// The runner's own colliders are triggers on "Enemy": they give the tractor's shots something to
/// touch but never shove the tractor, so a charge costs health, not the line the player steers.
/// The sword is a trigger on "EnemyBullet", the one layer the tractor's body relay accepts, and it
/// rides on the runner's body so the pair with the relay is seen while both move.
/// </remarks>
public static class RunnerFactory
{
    /// <summary>
    /// Health a sword takes from the tractor per contact. Every runner of a group that crosses the
    /// tractor's path slashes it once, and the last level sends six: at 12 they take 72 of the
    /// tractor's 100, which leaves room for a shooter's hit or two instead of ending the run outright.
    /// </summary>
    public const float SwordPower = 12f;

    public const string SwordTag = TemplateTags.Sword;

    /// <summary>How high the runner's node hovers over the ground with its probe and the default spring.</summary>
    public const float RideHeight = 0.58f;

    /// <summary>The way every runner charges (not normalized: √2 × the speed over the ground).</summary>
    public static readonly Vector3 RunDirection = new(1f, 0f, -1f);

    private static readonly Vector4 Clothes = new(0.55f, 0.2f, 0.25f, 1f);
    private static readonly Vector4 Blade = new(0.85f, 0.87f, 0.92f, 1f);

    /// <summary>A sensor for one group of runners, watching <paramref name="player"/> from <paramref name="position"/>.</summary>
    public static Node Sensor(Vector3 position, Transform? player, float triggerDistance)
    {
        var node = new Node("RunnerSensor");
        node.Transform.LocalPosition = position;
        node.AddComponent(new RunnerEnemySensor { distanceThreshold = triggerDistance, playerTransfrom = player });
        return node;
    }

    /// <summary>
    /// A runner (outside the world) whose feet stand on <paramref name="groundTop"/> at
    /// (<paramref name="x"/>, <paramref name="z"/>), waiting for <paramref name="sensor"/>.
    /// </summary>
    public static Node Build(float x, float groundTop, float z, RunnerEnemySensor? sensor, float swordPower = SwordPower)
    {
        var root = new Node("Runner") { Tag = "Enemy", Layer = GameLayers.Enemy };
        root.Transform.LocalPosition = new Vector3(x, groundTop + RideHeight, z);
        root.AddComponent(new Body { UseGravity = false, LockRotation = true });
        root.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.5f, 0.6f), Center = new Vector3(0f, 0.2f, 0f), IsTrigger = true });
        root.AddComponent(new FallOutCleanup { belowY = groundTop - 30f });

        var ground = new Node("GroundProbe", root) { Layer = GameLayers.Enemy }.At(new Vector3(0f, 0.5f, 0f));
        var ahead = new Node("AheadProbe", root) { Layer = GameLayers.Enemy }.At(new Vector3(0.7f, 0.5f, -0.7f));

        // The visible body faces the run; the movement only leans it with the ground.
        var body = new Node("Body", root) { Layer = GameLayers.Enemy }.At(new Vector3(0f, -RideHeight, 0f));
        body.Transform.LocalEulerAngles = new Vector3(0f, 135f, 0f);
        var character = EnemyTemplates.Character("Character", Clothes);
        character.Transform.SetParent(body.Transform, keepWorld: false);
        var visual = character.FindChild("Visual");
        character.AddComponent(new LegSwing
        {
            leftLeg = visual?.FindChild("LegL")?.Transform,
            rightLeg = visual?.FindChild("LegR")?.Transform,
        });

        // Held out in front at chest height, where it sweeps through the tractor's body as the runner passes.
        var sword = new Node("Sword", body) { Tag = SwordTag, Layer = GameLayers.EnemyBullet }.At(new Vector3(0.3f, 0.95f, 0.55f));
        sword.AddComponent(new BoxCollider { Size = new Vector3(0.25f, 0.3f, 1.3f), IsTrigger = true });
        sword.AddComponent(new Bullet { defaultPower = swordPower, source = DamageSources.Sword });
        var blade = new Node("Blade", sword);
        blade.Transform.LocalScale = new Vector3(0.08f, 0.16f, 1.1f);
        blade.AddComponent(new MeshRenderer().WithColor(Blade));
        Shapes.Part(sword, "Hilt", MeshShape.Box, new Vector3(0f, 0f, -0.55f), new Vector3(0.3f, 0.08f, 0.08f), Palette.WoodDark);

        root.AddComponent(new RunnerEnemyMovement
        {
            enemySensor = sensor,
            groundLayers = LayerMask.Of(GameLayers.Ground),
            groundRaycasterTransform = ground.Transform,
            futureGroundRaycasterTransform = ahead.Transform,
            playerTransform = body.Transform,
        });
        return root;
    }
}
