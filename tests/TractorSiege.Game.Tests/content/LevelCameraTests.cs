/*
 * Plays the first regular level with its real content and watches the camera through
 * CameraRig.Instance. The flyover tests let the intro run, or cut it short by pointer or key, and
 * check which virtual camera is live. The shake and loss tests call Intro.Skip first, so that the
 * gameplay camera is in charge before they cause a blast, a hit or the driver's fall. Time passes
 * only when a test steps the world, after two opening frames that let the level start.
 */
using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

/// <summary>The first regular level as shipped: its start flyover, the shakes of blasts and hits, and the driver's fall.</summary>
public sealed class LevelCameraTests : IDisposable
{
    /// <summary>
    /// Made anew for each test and before the properties below are read, since they go through the
    /// rig's static Instance.
    /// </summary>
    private readonly GameWorld world = new(startIndex: GameScenes.FirstLevelIndex);

    public void Dispose() => world.Dispose();

    private static CameraRig Rig => CameraRig.Instance!;

    private static IntroSkip Intro => Rig.Node.FindDeep("LevelIntro")!.GetComponent<IntroSkip>()!;

    private static VirtualCamera Flyover => Rig.sceneStartCam!;

    private static VirtualCamera Gameplay => Rig.initialCam!;

    /// <summary>How far the rendered camera stands from the pose of the camera it shows.</summary>
    private static float ShakeOffset() => Vector3.Distance(Rig.Cam!.Transform.Position, Rig.CamBrain!.ActiveVirtualCamera!.Pose.Position);

    [Fact]
    public void TheTractor_HandsTheRigCameraToTheJoystick_ForItsTouchCheck()
    {
        world.Frames(2);
        Assert.NotNull(Rig.Cam);
        Assert.Same(Rig.Cam, InputManager.Instance!.joystick!.mainCam);
    }

    [Fact]
    public void Flyover_OpensBeyondTheEndLine_HoldsFliesDownToTheGameplayCamera_AndHandsOver()
    {
        world.Frames(2);
        Assert.Same(Flyover, Rig.GetActiveVCam());
        // The camera with the higher priority is shown, so 10 against 0 is what puts the flyover
        // on screen.
        Assert.Equal(10, Flyover.Priority);
        Assert.Equal(0, Gameplay.Priority);
        var start = Flyover.Transform.Position;
        Assert.True(start.Z > Gameplay.Transform.Position.Z + 20f, $"opens at {start}");
        Assert.True(Intro.running);

        // Stops 0.1 s short of the end of the hold, so the camera must not have moved yet.
        world.Host.StepSeconds(LevelIntroFactory.HoldSeconds - 0.1f);
        Assert.Equal(start, Flyover.Transform.Position); // still holding
        world.Host.StepSeconds(LevelIntroFactory.FlySeconds * 0.5f);
        var midway = Flyover.Transform.Position;
        Assert.True(midway.Z < start.Z - 5f, $"midway at {midway}");

        // The steps now add up to hold + flight + 0.2 s, a small margin past the planned end.
        world.Host.StepSeconds(LevelIntroFactory.FlySeconds * 0.5f + 0.3f);
        Assert.Same(Gameplay, Rig.GetActiveVCam());
        Assert.False(Intro.running);
        Assert.True(Vector3.Distance(Flyover.Transform.Position, Gameplay.Transform.Position) < 2f, "the flight ends where play begins");
        // From here on a press is the game's, and the rig's own fallback changes nothing.
        world.Host.Pointer.Press(new Vector2(270f, 700f));
        world.Host.StepSeconds(1f);
        Assert.Same(Gameplay, Rig.GetActiveVCam());
        // W is the opacity of the blink. It stays at 0 because a press after the handover must not
        // count as a skip.
        Assert.Equal(0f, Rig.blinkImage!.Color.W);
    }

    [Theory]
    [InlineData(LevelIntroFactory.HoldSeconds * 0.5f)]  // while the opening view holds: the flight never starts
    [InlineData(LevelIntroFactory.HoldSeconds + 0.4f)]  // during the flight: it stops where it is
    public void Flyover_APress_CutsToPlayAtOnce_UnderABlink_AndStopsTheFlight(float pressAfter)
    {
        world.Frames(2);
        world.Host.StepSeconds(pressAfter);
        Assert.Same(Flyover, Rig.GetActiveVCam());

        world.Host.Pointer.Press(new Vector2(270f, 700f));
        // A single frame: the press has to be noticed and the cut made within it.
        world.Frame();
        Assert.Same(Gameplay, Rig.GetActiveVCam());
        Assert.Same(Gameplay, Rig.CamBrain!.ActiveVirtualCamera);
        Assert.False(Rig.CamBrain.IsBlending); // a cut, not a blend from the flyover
        Assert.False(Intro.running);
        var stoppedAt = Flyover.Transform.Position;

        var peak = 0f;
        // Forty frames, about 0.67 s, cover the whole blink. The peak is collected along the way
        // because the opacity rises and falls again.
        for (var i = 0; i < 40; i++)
        {
            world.Frame();
            peak = float.Max(peak, Rig.blinkImage!.Color.W);
        }
        Assert.InRange(peak, 0.5f, 0.86f);
        Assert.Equal(0f, Rig.blinkImage!.Color.W);
        Assert.Equal(stoppedAt, Flyover.Transform.Position);
        // Long enough for a switch still pending from the cutscene to show itself.
        world.Host.StepSeconds(3f);
        Assert.Same(Gameplay, Rig.GetActiveVCam()); // the cutscene's own switches were called off
    }

    [Theory]
    [InlineData(Key.I, true)]     // the rebound key steers, so it skips
    [InlineData(Key.Left, true)]  // the arrows always steer
    [InlineData(Key.Enter, true)]
    [InlineData(Key.W, false)]    // no longer a steering key once Up moved to I
    [InlineData(Key.Escape, false)]
    public void Flyover_SkipsOnTheSteeringKeysThePlayerChose(Key key, bool skips)
    {
        world.Frames(2);
        // Rebound while the intro is already running, so the skip has to look up the current keys
        // and not a copy taken at the start.
        Assert.Equal(BindOutcome.Bound, GameSettings.Current!.Keys.Bind(DriveAction.Up, Key.I, out _));
        world.Host.StepSeconds(LevelIntroFactory.HoldSeconds * 0.5f);
        Assert.Same(Flyover, Rig.GetActiveVCam());

        world.Engine.Input.QueueKey(key, true);
        world.Frame();
        Assert.Equal(skips, !Intro.running);
        // Stopping the intro and showing the gameplay camera must go together; a key that does not
        // skip changes neither.
        Assert.Equal(skips, Rig.GetActiveVCam() == Gameplay);
    }

    [Fact]
    public void TowerBlast_ShakesTheView_ThroughTheRigsImpulse()
    {
        world.Frames(2);
        Intro.Skip();
        // Gives the cut time to settle, so that the offset starts at zero and later movement is
        // due to the blast.
        world.Host.StepSeconds(1f);
        Assert.True(ShakeOffset() < 1e-4f);
        var heard = new List<float>();
        Rig.OnImpulseStart.AddListener(heard.Add);

        var tower = Nodes.FindFirstWithTag("Tower")!.GetComponent<TowerHealth>()!;
        tower.TowerDestroy();
        var largest = 0f;
        for (var i = 0; i < 20; i++)
        {
            world.Frame();
            // The largest offset over 20 frames, because a shake swings back through its rest pose
            // and a single frame could catch it there.
            largest = float.Max(largest, ShakeOffset());
        }
        // The list must match exactly: one impulse, of the tower's strength, and no second one.
        Assert.Equal([TowerTemplate.BlastShake], heard);
        Assert.True(largest > 0.1f, $"the view moved only {largest}");
        // Shakes start where the tractor's camera focus is, so their reach never runs out along the level.
        var focus = Gameplay.LookAt!.Position;
        Assert.True(Vector3.Distance(focus, Rig.impulseSource!.Transform.Position) < 1e-3f, $"the impulse starts at {Rig.impulseSource.Transform.Position}, the focus is at {focus}");
        // A second later the shake must have died out and the camera be back on its pose.
        world.Host.StepSeconds(1f);
        Assert.True(ShakeOffset() < 1e-4f);
    }

    [Fact]
    public void HitsOnTheTractor_ShakeTheView_OnlyWhenSomethingHarmfulTouches()
    {
        world.Frames(2);
        Intro.Skip();
        var heard = new List<float>();
        Rig.OnImpulseStart.AddListener(heard.Add);
        var relay = Nodes.FindFirstWithTag("Player")!.GetComponent<PlayerHealth>()!.body!;

        var harmless = world.Spawn("Leaf").AddComponent(new SphereCollider { IsTrigger = true });
        // Raising the event by hand stands in for a physical contact, so no bodies need to meet
        // and the result comes within the call.
        relay.OnEnter.Raise(harmless);
        Assert.Empty(heard);

        var shot = world.Spawn("Shot");
        // The Bullet on the same node is what sets this trigger apart from the leaf; the relay
        // itself is handed just the collider.
        shot.AddComponent(new Bullet { hitPower = 1f });
        relay.OnEnter.Raise(shot.AddComponent(new SphereCollider { IsTrigger = true }));
        Assert.Equal([PlayerCombatRig.HitShake], heard);
    }

    [Fact]
    public void Loss_TheCameraKeepsTheTractorWhereItFellInView_AndTheDriverGreysOut()
    {
        world.Frames(2);
        Intro.Skip();
        world.Frame();
        var tractor = Nodes.FindFirstWithTag("Player")!;
        var driver = tractor.GetComponent<Ragdoll>()!;
        Assert.True(driver.lerpToDeathMatOnEnable);
        // Remembered before the loss, to show that the camera keeps its place and changes only
        // what it looks at.
        var follow = Gameplay.Follow;
        Assert.NotNull(follow);
        tractor.GetComponent<PlayerHealth>()!.ObjectDestroy();
        Assert.Same(follow, Gameplay.Follow);
        // Checked straight after ObjectDestroy without a frame between, so the switch happens
        // inside that call.
        Assert.Same(tractor.Transform, Gameplay.LookAt);
        // The delay, the fade and 0.2 s of margin, after which the blend must have reached its end
        // value of 1.
        world.Host.StepSeconds(driver.changeToDeathMatAfter + driver.lerpingToDeathMatDuration + 0.2f);
        Assert.Equal(1f, driver.ragdollMeshRenderer!.Material.GetFloat(Material.TextureBlendProperty));
        Assert.All(driver.extraMeshRenderers, r => Assert.Equal(1f, r.Material.GetFloat(Material.TextureBlendProperty)));
    }
}
