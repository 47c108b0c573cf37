using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Vehicles;

/// <summary>
/// A headless world with static ground boxes on the "Ground" layer and the real tractor from
/// <see cref="TractorFactory"/>, steered by a scripted stick through the components' input source.
/// </summary>
internal sealed class TractorFixture : IDisposable
{
    public TractorFixture() => World = new GameWorld(installContent: false);

    public GameWorld World { get; }

    /// <summary>The stick every input source of the tractor reads.</summary>
    public Vector2 Stick { get; set; }

    public TractorParts Tractor { get; private set; } = null!;

    public RigidPlayerController Controller => Tractor.Controller;

    public Body Body => Tractor.Body;

    public Vector3 Position => Tractor.Root.Transform.Position;

    /// <summary>A static box whose top face is at <paramref name="top"/>, spanning x and z between the given bounds.</summary>
    public Node Ground(float minX, float maxX, float minZ, float maxZ, float top = 0f, float thickness = 1f)
    {
        var node = new Node("Ground") { Layer = GameLayers.Ground };
        node.Transform.Position = new Vector3((minX + maxX) / 2f, top - thickness / 2f, (minZ + maxZ) / 2f);
        node.AddComponent(new BoxCollider { Size = new Vector3(maxX - minX, thickness, maxZ - minZ) });
        return World.Engine.Spawn(node);
    }

    /// <summary>Builds and spawns the tractor; <paramref name="configure"/> may change its settings first.</summary>
    public TractorParts SpawnTractor(Vector3 position, Action<RigidPlayerController>? configure = null)
    {
        Tractor = TractorFactory.Build(position);
        Func<Vector2> source = () => Stick;
        Tractor.Controller.moveInputSource = source;
        Tractor.PlayerAnimator.moveInputSource = source;
        Tractor.SteppingAnimation.moveInputSource = source;
        configure?.Invoke(Tractor.Controller);
        World.Engine.Spawn(Tractor.Root);
        return Tractor;
    }

    public void Frames(int n) => World.Frames(n);

    public void Seconds(float seconds) => World.Host.StepSeconds(seconds);

    /// <summary>The yaw of the visible body in degrees, in (-180, 180].</summary>
    public float BodyYaw
    {
        get
        {
            var forward = Tractor.PlayerBody.Transform.Forward;
            return float.Atan2(forward.X, forward.Z) * 180f / float.Pi;
        }
    }

    public void Dispose() => World.Dispose();
}
