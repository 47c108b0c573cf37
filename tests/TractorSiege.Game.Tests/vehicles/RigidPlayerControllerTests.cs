/*
 * Tests the tractor's controller as a whole: hovering, driving, the running state with its sounds,
 * stopping at edges, and resetting. Each test creates its own fixture, lays ground, spawns a
 * tractor, sets the stick and lets simulated time pass before reading the controller, body and
 * sounds. The stick feeds a smoothed speed; when that speed crosses the running threshold, the
 * controller raises begin and end events, and engine and idle sounds fade against each other. A
 * second probe ahead of the body decides whether the vehicle may drive on.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Time;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Tests.Vehicles;

public sealed class RigidPlayerControllerTests
{
    // The probes sit 0.5 above the origin and cast a 0.3 sphere: at the hover height (0.78) the
    // origin rides 0.58 above the ground's top.
    private const float RideHeight = 0.78f + 0.3f - 0.5f;

    /// <summary>
    /// Spawned at 1.2, above the ride height of 0.58, the tractor has to sink and come to rest. The
    /// probe then reads 0.58 + 0.5 - 0.3 = 0.78. Standing still also means the idle sound at full
    /// volume and the engine silent.
    /// </summary>
    [Fact]
    public void Hover_SettlesAtPlayerHeight_AboveRealGround()
    {
        using var f = new TractorFixture();
        f.Ground(-10, 10, -10, 10);
        f.SpawnTractor(new Vector3(0f, 1.2f, 0f));

        f.Seconds(3f);

        Assert.True(f.Controller.isGrounded);
        Assert.Equal(0.78f, f.Controller.rayHit.Distance, 0.005f);
        Assert.Equal(RideHeight, f.Position.Y, 0.005f);
        Assert.Equal(0f, f.Body.Velocity.Length(), 0.01f);
        Assert.True(f.Controller.canMove && f.Controller.isControlled);
        Assert.Equal(0f, f.Tractor.EngineSound.Volume);
        Assert.Equal(1f, f.Tractor.IdleSound.Volume);
    }

    /// <summary>
    /// Velocity follows the stick's direction in world axes, not the body's facing, at 5 ×
    /// deflection³: a stick of 0.8 gives 2.56. The yaw in these cases is the arctangent of X alone,
    /// so full right gives 45 degrees, X = 0.6 gives 30.96 whatever Y is, and reversing does not
    /// turn the body round.
    /// </summary>
    [Theory]
    // stick x, stick y, expected yaw of the body (degrees)
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 45f)]
    [InlineData(0.6f, 0.6f, 30.96f)]
    [InlineData(0f, -0.8f, 0f)]
    [InlineData(-0.5f, 0.5f, -26.57f)]
    public void Drive_ReachesMaxSpeedTimesDeflectionCubed_AlongTheStickInWorldAxes(float x, float y, float yaw)
    {
        using var f = new TractorFixture();
        f.Ground(-30, 30, -30, 30);
        f.SpawnTractor(new Vector3(0f, RideHeight, 0f));
        f.Seconds(0.5f);
        f.Stick = new Vector2(x, y);

        // Lets the smoothed speed and the turn settle first, so the next half second measures
        // steady travel.
        f.Seconds(1.5f);
        var before = f.Position;
        f.Seconds(0.5f);
        var travelled = f.Position - before;

        var deflection = f.Stick.Length();
        var expected = new Vector3(x, 0f, y) / deflection * (5f * deflection * deflection * deflection);
        Assert.True(Vector3.Distance(expected, travelled / 0.5f) < 0.03f, $"expected {expected}, moved at {travelled / 0.5f}");
        Assert.True(Vector3.Distance(expected, f.Body.Velocity) < 0.02f, $"velocity {f.Body.Velocity}");
        Assert.Equal(yaw, f.BodyYaw, 0.3f);
        Assert.Equal(RideHeight, f.Position.Y, 0.01f);
    }

    /// <summary>Smoothed speeds of the first frames at full stick, from a fresh tractor.</summary>
    private static List<float> SpeedsAtFullStick(int frames, float runningThreshold, List<int> beginFrames)
    {
        using var f = new TractorFixture();
        f.Ground(-30, 30, -30, 30);
        // The threshold is handed over in the spawn callback, so it is in place before the first
        // frame runs.
        f.SpawnTractor(new Vector3(0f, RideHeight, 0f), c => c.runningThreshold = runningThreshold);
        // Declared outside the loop because the listener captures it: a begin event records the
        // index of the frame being run at that moment.
        var frame = 0;
        f.Controller.OnRunBegin.AddListener(() => beginFrames.Add(frame));
        f.Stick = new Vector2(0f, 1f);
        var speeds = new List<float>();
        for (frame = 0; frame < frames; frame++)
        {
            f.Frames(1);
            speeds.Add(f.Controller.curMovementSpeed);
        }
        return speeds;
    }

    /// <summary>
    /// The first run uses a threshold of 100, far above the top speed of 5, and only records
    /// speeds. The second takes the speed of frame 6 as its threshold. That running begins on
    /// exactly that frame shows that the comparison includes equality.
    /// </summary>
    [Fact]
    public void Running_BeginsOnTheFrameTheSpeedIsExactlyAtTheThreshold()
    {
        // The world is deterministic: a second run sees the same speeds, so one of them can be the threshold.
        var speeds = SpeedsAtFullStick(12, 100f, new List<int>());
        var atFrame = 6;
        // The speed must still be rising here; had frame 5 already reached the same value, running
        // would begin earlier.
        Assert.True(speeds[atFrame - 1] < speeds[atFrame]);

        var begins = new List<int>();
        var again = SpeedsAtFullStick(12, speeds[atFrame], begins);

        Assert.Equal(speeds, again);
        Assert.Equal([atFrame], begins);
    }

    /// <summary>
    /// The default threshold is 4. After release the smoothed speed falls over several frames, and
    /// the end event must come on the first one below 4, once only.
    /// </summary>
    [Fact]
    public void Running_EndsOnTheFirstFrameBelowTheThreshold_AfterTheStickIsReleased()
    {
        using var f = new TractorFixture();
        f.Ground(-30, 30, -30, 30);
        f.SpawnTractor(new Vector3(0f, RideHeight, 0f));
        var begins = 0;
        var endSpeeds = new List<float>();
        f.Controller.OnRunBegin.AddListener(() => begins++);
        f.Controller.OnRunEnd.AddListener(() => endSpeeds.Add(f.Controller.curMovementSpeed));
        f.Stick = new Vector2(0f, 1f);
        f.Seconds(1f);
        Assert.Equal(1, begins);
        Assert.True(f.Controller.isRunning);

        f.Stick = Vector2.Zero;
        var previous = f.Controller.curMovementSpeed;
        for (var i = 0; i < 60 && endSpeeds.Count == 0; i++)
        {
            // Taken before each frame, so when the loop ends it holds the speed of the last frame
            // that still counted as running.
            previous = f.Controller.curMovementSpeed;
            f.Frames(1);
        }
        Assert.Single(endSpeeds);
        Assert.True(endSpeeds[0] < 4f && previous >= 4f, $"ended at {endSpeeds[0]} after {previous}");
        Assert.False(f.Controller.isRunning);
        // Another second while the speed decays to 0 shows that neither event fires again.
        f.Seconds(1f);
        Assert.Equal(1, begins);
        Assert.Single(endSpeeds);
        Assert.Equal(0f, f.Controller.curMovementSpeed, 1e-3f);
    }

    /// <summary>
    /// The smoothed speed settles at 5 × deflection², one power less than the velocity the body
    /// reaches. The two cases lie just either side of the threshold of 4.
    /// </summary>
    [Theory]
    [InlineData(0.89f, false)] // 5 × 0.7921 = 3.96
    [InlineData(0.895f, true)] // 5 × 0.801 = 4.005
    public void Running_WithTheDefaults_NeedsADeflectionOfAbout0Point89(float deflection, bool runs)
    {
        using var f = new TractorFixture();
        f.Ground(-30, 30, -30, 30);
        f.SpawnTractor(new Vector3(0f, RideHeight, 0f));
        f.Stick = new Vector2(0f, deflection);
        f.Seconds(1f);
        Assert.Equal(runs, f.Controller.isRunning);
    }

    /// <summary>
    /// Fading in takes 0.3 s and out 0.5 s, so 0.15 s after running begins the engine is at 0.5 and
    /// the idle at 0.7. A tenth of a second after it ends, the engine is down to 0.8 and the idle
    /// up to a third.
    /// </summary>
    [Fact]
    public void RunningState_CrossFadesEngineAndIdle_AndARestartedFadeStartsFromTheCurrentVolume()
    {
        using var f = new TractorFixture();
        f.Ground(-40, 40, -40, 40);
        f.SpawnTractor(new Vector3(0f, RideHeight, 0f)); // fades: in 0.3 s, out 0.5 s
        var engine = f.Tractor.EngineSound;
        var idle = f.Tractor.IdleSound;
        // A negative time means the event has not happened yet, since the clock's own readings are
        // not negative.
        var runBegan = -1f;
        var runEnded = -1f;
        f.Controller.OnRunBegin.AddListener(() => runBegan = GameClock.Now);
        f.Controller.OnRunEnd.AddListener(() => runEnded = GameClock.Now);
        f.Frames(2);
        Assert.True(engine.IsPlaying && idle.IsPlaying);

        f.Stick = new Vector2(0f, 1f);
        Assert.True(f.World.Host.StepUntil(() => runBegan >= 0f, 120));
        Assert.Equal(0f, engine.Volume, 0.001f);
        Assert.Equal(1f, idle.Volume, 0.001f);
        // The small allowance keeps rounding in the clock's sum from costing an extra frame.
        Assert.True(f.World.Host.StepUntil(() => GameClock.Now - runBegan >= 0.15f - 1e-4f, 60));
        Assert.Equal(0.5f, engine.Volume, 0.01f);
        Assert.Equal(0.7f, idle.Volume, 0.01f);
        f.Seconds(0.5f);
        Assert.Equal(1f, engine.Volume);
        Assert.Equal(0f, idle.Volume);

        // Run, release, and run again before the fades end: each fade picks up where the other left off.
        f.Stick = Vector2.Zero;
        Assert.True(f.World.Host.StepUntil(() => runEnded >= 0f, 60));
        var engineAtEnd = engine.Volume;
        f.Seconds(0.1f);
        Assert.Equal(1f - 0.1f / 0.5f, engine.Volume, 0.02f);
        Assert.Equal(0.1f / 0.3f, idle.Volume, 0.02f);
        Assert.Equal(1f, engineAtEnd);

        // Clears the time left by the first run; otherwise the wait below would be satisfied at
        // once.
        runBegan = -1f;
        f.Stick = new Vector2(0f, 1f);
        Assert.True(f.World.Host.StepUntil(() => runBegan >= 0f, 60));
        var engineAtRestart = engine.Volume;
        Assert.InRange(engineAtRestart, 0.2f, 0.9f);
        f.Frames(1);
        // One frame may raise the volume only a little. A fade that restarted from 0 would fall
        // below the earlier value instead.
        Assert.True(engine.Volume > engineAtRestart && engine.Volume < engineAtRestart + 0.1f, $"engine {engineAtRestart} -> {engine.Volume}");
        f.Seconds(0.5f);
        Assert.Equal(1f, engine.Volume);
        Assert.Equal(0f, idle.Volume);
    }

    /// <summary>
    /// The ground ends at Z = 5. Once the probe ahead finds nothing, horizontal velocity is zeroed
    /// while steering goes on. The yaw targets are the arctangents of X: -35 degrees for -0.7 and
    /// -5.71 for -0.1.
    /// </summary>
    [Fact]
    public void Edge_HaltsTheVehicle_WhileTheBodyStillTurnsWithTheStick()
    {
        using var f = new TractorFixture();
        f.Ground(-30, 30, -30, 5f);
        f.SpawnTractor(new Vector3(0f, RideHeight, 0f));
        f.Frames(5);

        f.Stick = new Vector2(-0.7f, 0.7f);
        f.Seconds(3f);
        Assert.False(f.Controller.futureGround);
        var halted = f.Position;
        Assert.InRange(halted.Z, 3.5f, 4.6f); // the probe, ahead, ran off first
        Assert.Equal(-35f, f.BodyYaw, 0.5f);

        // Steering nearer forward swings the probe further out over the edge: still no ground ahead.
        f.Stick = new Vector2(-0.1f, 1f);
        var yaws = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            f.Frames(1);
            yaws.Add(f.BodyYaw);
            // Exact zero, because the drive is cut off and not merely damped. Y is left out since
            // the hover still acts on it.
            Assert.Equal(Vector3.Zero, f.Body.Velocity with { Y = 0f });
        }
        Assert.True(Vector2.Distance(new Vector2(halted.X, halted.Z), new Vector2(f.Position.X, f.Position.Z)) < 1e-4f);
        // The turn starts on the first frame and is gradual, not a jump to the new yaw.
        Assert.True(yaws[0] > -35f && yaws[5] > yaws[0]);
        Assert.Equal(-5.71f, yaws[^1], 0.3f);
        Assert.Equal(RideHeight, f.Position.Y, 0.01f); // the hover still holds it up
    }

    /// <summary>
    /// No ground is in reach below the body, but the ledge satisfies the probe ahead, so the drive
    /// stays active in the air. Velocity that built up would read -14, -28, -42 and so on; here it
    /// stays at -14.
    /// </summary>
    [Fact]
    public void Airborne_WithGroundAhead_DownwardSpeedDoesNotBuildUp()
    {
        using var f = new TractorFixture();
        f.Ground(-10, 10, -10, 10, top: -10f);   // far below: the ground probe finds nothing
        f.Ground(-3, 3, 1.1f, 6f, top: 3f);       // a ledge under the ahead probe only
        f.SpawnTractor(new Vector3(0f, 4.4f, 0f));
        var stepsSeen = new List<float>();
        var lastStep = 0L;
        for (var i = 0; i < 12; i++)
        {
            f.Frames(1);
            var steps = f.World.Engine.Clock.PhysicsStepCount;
            // A frame may pass without a physics step, and then the velocity is the same reading
            // as before. Only frames in which the step count moved are recorded, and only once the
            // controller has started.
            if (steps != lastStep && f.Controller.HasStarted) stepsSeen.Add(f.Body.Velocity.Y);
            lastStep = steps;
        }

        Assert.False(f.Controller.isGrounded);
        Assert.True(f.Controller.futureGround);
        Assert.True(stepsSeen.Count >= 6);
        // Each step the drive cancels the whole velocity; only that step's fall (-700 × 0.02) remains.
        foreach (var vy in stepsSeen.Skip(1)) Assert.Equal(-14f, vy, 0.01f);
    }

    /// <summary>
    /// The reset uses the ground point last hit by the probe ahead, more than 1 m in front and at
    /// ground level. That is 0.58 below the ride height, so the hover has to raise the tractor
    /// again, while Z stays put because the stick is released.
    /// </summary>
    [Fact]
    public void ResetPlayerToLastKnowPosition_PutsTheOriginOnTheLastGroundAhead_AndTheHoverLiftsItBack()
    {
        using var f = new TractorFixture();
        f.Ground(-30, 30, -30, 30);
        f.SpawnTractor(new Vector3(0f, RideHeight, 0f));
        f.Stick = new Vector2(0f, 1f);
        f.Seconds(1f);
        f.Stick = Vector2.Zero;
        f.Frames(1);
        // Read with no frame between here and the reset, since another probe could move the
        // remembered point.
        var ahead = f.Controller.futGroundPos;
        Assert.Equal(0f, ahead.Y, 0.01f);
        Assert.True(ahead.Z > f.Position.Z + 1f);

        f.Controller.ResetPlayerToLastKnowPosition();
        Assert.Equal(ahead, f.Position);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);

        f.Seconds(2f);
        Assert.Equal(RideHeight, f.Position.Y, 0.01f);
        Assert.Equal(ahead.Z, f.Position.Z, 0.01f);
    }

    /// <summary>
    /// No ground is laid, so the probe ahead never hits and the remembered point is still the zero
    /// vector.
    /// </summary>
    [Fact]
    public void ResetPlayerToLastKnowPosition_BeforeTheProbeEverHit_GoesToTheWorldOrigin()
    {
        using var f = new TractorFixture();
        f.SpawnTractor(new Vector3(3f, 50f, 7f));
        f.Frames(3);
        f.Controller.ResetPlayerToLastKnowPosition();
        Assert.Equal(Vector3.Zero, f.Position);
    }

    /// <summary>
    /// The two switches stop different things. Without canMove the input is still read and the
    /// speed builds up to about 5, but the body doesn't travel and only sinks from 2 to its ride
    /// height. Without control the input reads as zero and the body hangs at its spawn height of 2.
    /// </summary>
    [Theory]
    [InlineData(false, true)]  // held: no drive, hover on
    [InlineData(true, false)]  // released: no input, no hover or fall
    public void HeldOrReleased_KeepsTheBodyStill(bool canMove, bool controlled)
    {
        using var f = new TractorFixture();
        f.Ground(-30, 30, -30, 30);
        f.SpawnTractor(new Vector3(0f, 2f, 0f));
        f.Frames(1);
        f.Controller.SetCanMove(canMove);
        f.Controller.SetControlled(controlled);
        f.Stick = new Vector2(0f, 1f);

        f.Seconds(1.5f);

        Assert.Equal(0f, f.Position.Z, 1e-4f);
        Assert.Equal(controlled ? RideHeight : 2f, f.Position.Y, 0.01f);
        if (!controlled) Assert.Equal(0f, f.Controller.curMovementSpeed);
        else Assert.True(f.Controller.curMovementSpeed > 4.9f); // the speed is there, the body is held
        Assert.Equal(controlled ? new Vector2(0f, 1f) : Vector2.Zero, f.Controller.moveInput);
    }

    /// <summary>
    /// The limit is tested on the squared length, which must exceed 0.01. Since 0.1 has no exact
    /// float value, the test searches for an X at the limit and steps through neighbouring floats.
    /// </summary>
    [Fact]
    public void Turning_NeedsADeflectionAbove0Point1()
    {
        using var f = new TractorFixture();
        f.Ground(-30, 30, -30, 30);
        f.SpawnTractor(new Vector3(0f, RideHeight, 0f));
        // The largest x whose square is at most 0.01 in float: not above the limit.
        var x = float.Sqrt(0.01f);
        while (new Vector2(x, 0f).LengthSquared() > 0.01f) x = float.BitDecrement(x);
        f.Stick = new Vector2(x, 0f);
        f.Seconds(0.5f);
        Assert.Equal(0f, f.BodyYaw, 1e-3f);

        // Two float steps up put the square past 0.01. The target yaw is then the arctangent of
        // 0.1, about 5.71 degrees, hence the check for more than 5.
        f.Stick = new Vector2(float.BitIncrement(float.BitIncrement(x)), 0f);
        f.Seconds(0.5f);
        Assert.True(f.BodyYaw > 5f);
        Assert.Equal(new LayerMask((uint)GameLayers.Player), f.Controller.GetPlayerLayer());
    }

    /// <summary>
    /// Disabling the controller freezes its state: the speed keeps its value and isRunning stays
    /// true even though the stick is released. The sound fades do not depend on it being enabled,
    /// so they still reach 1 and 0.
    /// </summary>
    [Fact]
    public void Disabled_DoesNoFrameOrStepWork_WhileAFadeUnderWayRunsToItsEnd()
    {
        using var f = new TractorFixture();
        f.Ground(-40, 40, -40, 40);
        f.SpawnTractor(new Vector3(0f, RideHeight, 0f));
        var began = false;
        f.Controller.OnRunBegin.AddListener(() => began = true);
        f.Stick = new Vector2(0f, 1f);
        Assert.True(f.World.Host.StepUntil(() => began, 120));
        f.Frames(3);
        var engineVolume = f.Tractor.EngineSound.Volume;
        // Makes sure the fade is truly under way when the controller is disabled, neither
        // untouched nor already complete.
        Assert.InRange(engineVolume, 0.05f, 0.5f);

        f.Controller.Enabled = false;
        var speed = f.Controller.curMovementSpeed;
        f.Stick = Vector2.Zero;
        f.Seconds(1f);

        Assert.Equal(speed, f.Controller.curMovementSpeed);
        Assert.True(f.Controller.isRunning);
        Assert.Equal(1f, f.Tractor.EngineSound.Volume);
        Assert.Equal(0f, f.Tractor.IdleSound.Volume);
    }
}
