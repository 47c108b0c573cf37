using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>
/// A key held from frame n moves the tractor in frame n's physics step: the real input path (the
/// input manager, the floating joystick, the controller's move read) runs before the frame's steps,
/// whatever order its parts were made in. A per-frame probe compares the speed the controller computed
/// with the speed the body has at the end of the same frame.
/// </summary>
public sealed class SteeringFrameOrderTests : IDisposable
{
    private readonly GameWorld world = new(scenes: GameScenes.AddStandIns, startIndex: 2);

    public void Dispose() => world.Dispose();

    private TractorParts Arena()
    {
        world.Frame();
        var ground = new Node("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(80f, 1f, 80f) });
        world.Engine.Spawn(ground);
        var tractor = TractorFactory.Build(new Vector3(0f, 0.6f, 0f));
        world.Engine.Spawn(tractor.Root);
        var camera = new Node("Camera");
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 10f, -10f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f));
        InputManager.Instance!.InitializeCam(world.Engine.Spawn(camera).AddComponent<Engine.Rendering.Camera>());
        world.Host.StepSeconds(0.5f); // settle on the hover spring
        return tractor;
    }

    private static float GroundSpeed(Body body) => new Vector2(body.Velocity.X, body.Velocity.Z).Length();

    [Theory]
    // frame time (50 Hz gets a step every frame, 60 Hz skips one frame in six), steered by a key or a drag
    [InlineData(0.02f, false)]
    [InlineData(1f / 60f, false)]
    [InlineData(0.02f, true)]
    [InlineData(1f / 60f, true)]
    public void BodySpeed_FollowsTheComputedSpeed_InTheSameFrame(float frameTime, bool drag)
    {
        var tractor = Arena();
        world.Host.FrameTime = frameTime;
        var press = new Vector2(270f, 700f);
        if (drag) world.Host.Pointer.Press(press);
        world.Frames(3);
        Assert.Equal(0f, GroundSpeed(tractor.Body), 0.001f);

        if (drag) world.Host.Pointer.MoveTo(press + new Vector2(0f, -120f));
        else world.Engine.Input.QueueKey(Key.Up, true);
        int movedInFrame = -1, firstStep = -1, skipped = 0;
        var bodyBefore = 0f;
        for (var frame = 0; frame < 30; frame++)
        {
            var steps = world.Engine.Clock.PhysicsStepCount;
            world.Frame();
            var stepped = world.Engine.Clock.PhysicsStepCount > steps;
            var computed = tractor.Controller.curMovementSpeed;
            var body = GroundSpeed(tractor.Body);
            Assert.True(computed > 0f, $"frame {frame}: the held key or drag gave no speed");
            // A frame with a step ends at the speed computed in it; one without keeps the last step's.
            var expected = stepped ? computed : bodyBefore;
            Assert.True(float.Abs(body - expected) < 1e-3f, $"frame {frame}: computed {computed}, body {body}, expected {expected}");
            if (movedInFrame < 0 && body > 0f) movedInFrame = frame;
            if (firstStep < 0 && stepped) firstStep = frame;
            if (!stepped) skipped++;
            bodyBefore = body;
        }
        // The first frame with a step is the one that moves: at 50 Hz the very frame of the press.
        Assert.Equal(firstStep, movedInFrame);
        Assert.Equal(frameTime == 0.02f ? 0 : 5, skipped);
    }
}
