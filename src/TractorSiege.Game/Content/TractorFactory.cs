using System.Numerics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Audio.Synthesis;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Content;

/// <summary>
/// Builds the tractor's moving parts: the hovering body with its probes and controller, the
/// turning visible body with a low-poly model, the engine and idle loops, and the body animation.
/// The weapon, health and ragdoll are added by the content that uses it, on <see cref="TractorParts.Root"/>
/// and <see cref="TractorParts.WeaponMount"/>.
/// </summary>
/// <remarks>
/// The node's origin is at the bottom of the wheels. The probes start 0.5 above it, so at the hover
/// height (a cast distance of 0.78 with a 0.3 sphere) the origin rides about 0.58 above the ground
/// and the collider, which starts 0.1 above the origin, never touches it. The body turns about
/// nothing: its rotation is locked and only the visible body turns.
/// </remarks>
public static class TractorFactory
{
    /// <summary>The animator's state that leans the cab with the stick.</summary>
    public const string DriveState = "Drive";

    /// <summary>The animator's float parameter fed by the stick.</summary>
    public const string BlendParameter = "Blend";

    /// <summary>Builds a fresh tractor tree (outside the world) at <paramref name="position"/>, probing <paramref name="groundLayers"/> (the "Ground" layer by default).</summary>
    public static TractorParts Build(Vector3 position = default, LayerMask? groundLayers = null)
    {
        var root = new Node("Tractor") { Tag = "Player", Layer = GameLayers.Player };
        root.Transform.Position = position;
        var body = root.AddComponent(new Body { Mass = 1f, UseGravity = false, LockRotation = true });
        var collider = root.AddComponent(new BoxCollider { Size = new Vector3(1.3f, 1.1f, 2f), Center = new Vector3(0f, 0.65f, 0f) });

        var groundProbe = new Node("GroundProbe", root).At(new Vector3(0f, 0.5f, 0f));
        var playerBody = new Node("Body", root);
        var aheadProbe = new Node("AheadProbe", playerBody).At(new Vector3(0f, 0.5f, 1.3f));
        var model = new Node("Model", playerBody);
        var mount = BuildModel(model);

        var effects = GameSounds.EffectsGroup;
        var engine = new Node("EngineSound", root).AddComponent(new AudioSource { Clip = GameSounds.TractorEngine, Loop = true, PlayOnStart = true, OutputGroup = effects });
        var idle = new Node("IdleSound", root).AddComponent(new AudioSource { Clip = GameSounds.TractorIdle, Loop = true, PlayOnStart = true, OutputGroup = effects });

        var controller = root.AddComponent(new RigidPlayerController
        {
            groundLayers = groundLayers ?? LayerMask.Of(GameLayers.Ground),
            groundRaycasterTransform = groundProbe.Transform,
            futureGroundRaycasterTransform = aheadProbe.Transform,
            tractorMoveSFX = engine,
            tractorIdleSFX = idle,
            lerpInDuration = 0.3f,
            lerpOutDuration = 0.5f,
            playerTransform = playerBody.Transform,
            debuSphereRadius = 0.2f,
        });

        root.AddComponent(BuildHaltCue(root, controller, model));

        var animator = model.AddComponent<Animator>();
        animator.AddState(DriveState, 1f)
            .Turn("Cab", new Vector3(-6f, 0f, 0f), parameter: BlendParameter)
            .Move("Exhaust", new Vector3(0f, 0.05f, 0f), new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f)));
        animator.Play(DriveState);

        var stepping = model.AddComponent(new PlayerStepingAnimation
        {
            animationCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f)),
            duration = 0.3f,
        });
        var playerAnimator = root.AddComponent(new PlayerAnimator { playerAnimator = animator, stepingAnimation = stepping });

        return new TractorParts
        {
            Root = root,
            Body = body,
            Collider = collider,
            Controller = controller,
            GroundProbe = groundProbe,
            AheadProbe = aheadProbe,
            PlayerBody = playerBody,
            Model = model,
            WeaponMount = mount,
            EngineSound = engine,
            IdleSound = idle,
            Animator = animator,
            PlayerAnimator = playerAnimator,
            SteppingAnimation = stepping,
        };
    }

    /// <summary>The dust, the arrow and the cue that shows them at a halt (see <see cref="EdgeHaltCue"/>).</summary>
    private static EdgeHaltCue BuildHaltCue(Node root, RigidPlayerController controller, Node model)
    {
        var dustNode = new Node("HaltDust", root);
        var dust = dustNode.AddComponent(new ParticleSystem
        {
            Duration = 0.2f,
            PlayOnEnable = false,
            MinLifetime = 0.45f,
            MaxLifetime = 0.8f,
            MinSpeed = 0.8f,
            MaxSpeed = 2.2f,
            MinSize = 0.35f,
            MaxSize = 0.75f,
            SpreadAngle = 75f,
            GravityScale = 0.15f,
            StartColor = new Vector4(0.62f, 0.52f, 0.38f, 1f),
            EndColor = new Vector4(0.78f, 0.7f, 0.58f, 0f),
            MaxParticles = 32,
        });
        dust.Bursts.Add(new ParticleBurst(0f, 20));

        var arrow = new Node("HaltArrow", root);
        var yellow = new Vector4(1f, 0.72f, 0.05f, 1f);
        // Cylinder and cone stand along +Y; a quarter turn about X lays them along +Z, the way the arrow points.
        var lay = Rotations.FromEuler(90f, 0f, 0f);
        var shaft = new Node("Shaft", arrow).At(new Vector3(0f, 0f, -0.25f));
        shaft.Transform.LocalRotation = lay;
        shaft.Transform.LocalScale = new Vector3(0.3f, 0.5f, 0.3f);
        shaft.AddComponent<MeshRenderer>().WithShape(MeshShape.Cylinder).WithColor(yellow);
        var tip = new Node("Tip", arrow).At(new Vector3(0f, 0f, 0.5f));
        tip.Transform.LocalRotation = lay;
        tip.Transform.LocalScale = new Vector3(0.8f, 0.55f, 0.8f);
        tip.AddComponent<MeshRenderer>().WithShape(MeshShape.Cone).WithColor(yellow);

        return new EdgeHaltCue
        {
            controller = controller,
            model = model.Transform,
            dust = dust,
            arrow = arrow,
            groundLayers = controller.groundLayers,
        };
    }

    // A bright low-poly tractor: red chassis and cab, big black rear wheels, small front wheels. The
    // parts sit lower than the origin by the ride height, so that the hovering tractor's wheels touch
    // the ground (the collider stays above it: the hover, not the wheels, carries the tractor).
    private static Node BuildModel(Node model, bool ghost = false)
    {
        var red = Look(new Vector4(0.86f, 0.16f, 0.12f, 1f), ghost);
        var dark = Look(new Vector4(0.12f, 0.12f, 0.14f, 1f), ghost);
        var yellow = Look(new Vector4(0.98f, 0.8f, 0.15f, 1f), ghost);
        var glass = Look(new Vector4(0.6f, 0.85f, 1f, 1f), ghost);
        Part(model, "Chassis", MeshShape.Box, Lowered(0f, 0.65f, 0.1f), new Vector3(1.0f, 0.5f, 1.9f), red);
        var cab = Part(model, "Cab", MeshShape.Box, Lowered(0f, 1.2f, -0.35f), new Vector3(0.95f, 0.8f, 0.8f), red);
        Part(cab, "Window", MeshShape.Box, new Vector3(0f, 0.1f, 0.41f), new Vector3(0.8f, 0.45f, 0.02f), glass);
        Part(model, "Hood", MeshShape.Box, Lowered(0f, 0.95f, 0.6f), new Vector3(0.7f, 0.2f, 0.8f), yellow);
        Part(model, "Exhaust", MeshShape.Cylinder, Lowered(0.25f, 1.25f, 0.75f), new Vector3(0.1f, 0.5f, 0.1f), dark);
        foreach (var side in new[] { -1f, 1f })
        {
            Wheel(model, side < 0 ? "RearWheelL" : "RearWheelR", Lowered(0.62f * side, 0.45f, -0.45f), 0.9f, 0.3f, dark);
            Wheel(model, side < 0 ? "FrontWheelL" : "FrontWheelR", Lowered(0.55f * side, 0.28f, 0.75f), 0.56f, 0.22f, dark);
        }
        return new Node("WeaponMount", model).At(Lowered(0f, 1.65f, -0.35f));
    }

    /// <summary>
    /// The tractor's model alone, pale and see-through, under <paramref name="model"/>: the ghost of
    /// a best run. It has no body, collider, sound or animation.
    /// </summary>
    public static void BuildGhostModel(Node model) => BuildModel(model, ghost: true);

    /// <summary>A part's colour, or for a ghost the same shade washed toward a pale blue and mostly clear.</summary>
    private static Vector4 Look(Vector4 color, bool ghost) =>
        ghost ? new Vector4(Vector3.Lerp(new Vector3(color.X, color.Y, color.Z), new Vector3(0.75f, 0.88f, 1f), 0.6f), 0.38f) : color;

    /// <summary>How far the visible parts sit below the origin: the ride height less the bob's rest height.</summary>
    private const float PartsDrop = 0.53f;

    private static Vector3 Lowered(float x, float y, float z) => new(x, y - PartsDrop, z);

    private static Node Part(Node parent, string name, MeshShape shape, Vector3 at, Vector3 size, Vector4 color)
    {
        var node = new Node(name, parent).At(at);
        var mesh = new Node(name + "Mesh", node);
        mesh.Transform.LocalScale = size;
        mesh.AddComponent<MeshRenderer>().WithShape(shape).WithColor(color);
        return node;
    }

    private static void Wheel(Node parent, string name, Vector3 at, float diameter, float width, Vector4 color)
    {
        var node = new Node(name, parent).At(at);
        var mesh = new Node(name + "Mesh", node);
        mesh.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 90f); // the cylinder's axis along X
        mesh.Transform.LocalScale = new Vector3(diameter, width, diameter);
        mesh.AddComponent<MeshRenderer>().WithShape(MeshShape.Cylinder).WithColor(color);
    }
}
