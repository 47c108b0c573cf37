/*
 * Checks how the engine's clock turns real frame time into scaled game time and fixed physics
 * steps. A test sets up the clock of its own headless world, then steps the host by chosen real
 * times. It reads the outcome from the clock itself or from a StepCounter, which tallies the
 * physics steps it receives.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.Time;

namespace TractorSiege.Engine.Tests.Time;

public class ClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float DeltaInStep;
        public override void OnPhysicsStep()
        {
            Steps++;
            // Read inside the hook, where the delta is expected to be the fixed step rather than
            // the frame's.
            DeltaInStep = GameClock.Delta;
        }
    }

    [Theory]
    // real frame time, time scale, frames, expected physics steps
    [InlineData(0.02f, 1f, 50, 50)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.02f, 0.5f, 100, 50)]
    [InlineData(1f, 1f, 1, 8)] // capped at 1/3 s: 16 steps owed, only 8 a frame
    [InlineData(0.25f, 1f, 1, 8)]
    public void PhysicsSteps_FollowScaledTime_WithCaps(float frameTime, float timeScale, int frames, int expected)
    {
        using var world = new TestWorld();
        world.Engine.Clock.TimeScale = timeScale;
        var counter = world.Spawn().AddComponent<StepCounter>();
        for (var i = 0; i < frames; i++) world.Host.Step(frameTime);
        // One step short is accepted, since many small additions can round to just under the last
        // step.
        Assert.InRange(counter.Steps, expected - 1, expected);
    }

    [Fact]
    public void ScalingFixedDeltaWithTimeScale_KeepsStepsPerScaledSecond()
    {
        using var world = new TestWorld();
        var counter = world.Spawn().AddComponent<StepCounter>();
        world.Engine.Clock.TimeScale = 0.3f;
        // Shrinking both by 0.3 keeps the rate per real second: 0.3 s of game time in steps of
        // 0.006 s is 50 steps.
        world.Engine.Clock.FixedDelta = 0.02f * 0.3f;
        var start = world.Engine.Clock.Now;
        world.Host.StepSeconds(1f);
        var scaled = world.Engine.Clock.Now - start;
        Assert.InRange(counter.Steps / scaled, 49f / 0.3f * 0.3f, 51f / 0.3f * 0.3f + 200f);
        Assert.InRange(counter.Steps, 48, 51);
        Assert.Equal(0.006f, counter.DeltaInStep, 5);
    }

    [Fact]
    public void FrameDelta_IsCappedAndScaled()
    {
        using var world = new TestWorld();
        world.Engine.Clock.TimeScale = 0.5f;
        world.Host.Step(2f);
        // The 2 s frame is first cut to 1/3 s, then halved by the scale to 1/6 s.
        Assert.Equal(1f / 3f, world.Engine.Clock.UnscaledDelta, 5);
        Assert.Equal(1f / 6f, world.Engine.Clock.Delta, 5);
        Assert.Equal(1, world.Engine.Clock.FrameCount);
    }
}
