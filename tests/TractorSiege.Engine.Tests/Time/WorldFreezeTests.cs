/*
 * Checks that stopping the world, either by a hold or by pausing the application, freezes what
 * runs on game time and lets it go on later from the same point. A falling body, a component with
 * routines and a schedule, and a playing sound run first; their state is noted, compared after
 * frozen frames and compared again after the release. Further tests cover how several holders
 * combine and what a pause does to held input. The world is an instance field, and xUnit creates
 * the class anew for each test, so each gets its own.
 */
using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Tests.Audio;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.Time;

namespace TractorSiege.Engine.Tests.Time;

/// <summary>A held or paused world stands still: game time, physics, routines on game time and sound; unscaled time goes on.</summary>
public sealed class WorldFreezeTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class Waiter : Component
    {
        public int Scaled;
        public int Unscaled;
        public int Scheduled;

        /// <summary>
        /// The three counters tick about every 0.1 s, by scaled wait, unscaled wait and schedule.
        /// While the world is frozen, just the unscaled one should go on counting.
        /// </summary>
        public override void OnStart()
        {
            StartRoutine(Tick(new WaitSeconds(0.1f), () => Scaled++));
            StartRoutine(Tick(new WaitUnscaledSeconds(0.1f), () => Unscaled++));
            ScheduleRepeating(() => Scheduled++, 0.1f, 0.1f);
        }

        private static IEnumerator Tick(object wait, Action step)
        {
            while (true)
            {
                // The same wait object is yielded again on each pass, so each yield has to begin a
                // fresh wait.
                yield return wait;
                step();
            }
        }
    }

    public enum Freeze { Held, ApplicationPaused }

    private void Apply(Freeze how, bool on)
    {
        // The test instance is the holder, so holding and letting go name the same object.
        if (how == Freeze.Held) world.Engine.HoldWorld(this, on);
        else world.Engine.NotifyPaused(on);
    }

    [Theory]
    [InlineData(Freeze.Held)]
    [InlineData(Freeze.ApplicationPaused)]
    public void FrozenWorld_StopsGameTimePhysicsRoutinesAndSound_AndResumesWhereItWas(Freeze how)
    {
        var ball = world.Spawn("Ball");
        var body = ball.AddComponent(new Body { Mass = 1f });
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        var waiter = world.Spawn("Waiter").AddComponent<Waiter>();
        var source = world.Source(AudioFixture.Sine(440, 10f));
        source.Play();
        var mixer = world.Engine.Service<Mixer>();
        // Half a second of running moves the values off their starting point, so that "unchanged"
        // later on cannot mean "never started".
        world.Frames(30);

        var clock = world.Engine.Clock;
        var (now, steps, fall, scaled, scheduled, unscaled, played) =
            (clock.Now, clock.PhysicsStepCount, ball.Transform.Position, waiter.Scaled, waiter.Scheduled, waiter.Unscaled, source.Time);
        Apply(how, true);
        world.Frames(60);
        var silence = mixer.Render(480);

        Assert.True(world.Engine.IsWorldFrozen);
        Assert.Equal(now, clock.Now);
        Assert.Equal(steps, clock.PhysicsStepCount);
        Assert.Equal(fall, ball.Transform.Position);
        Assert.Equal(scaled, waiter.Scaled);
        Assert.Equal(scheduled, waiter.Scheduled);
        // 60 frames are 1 s, room for about ten waits of 0.1 s; asking for nine leaves some slack.
        Assert.True(waiter.Unscaled >= unscaled + 9, "routines on unscaled time stopped too");
        Assert.Equal(0f, AudioFixture.Peak(silence));
        Assert.Equal(played, source.Time);
        // The source stays in its playing state while silent, with its position held, and is later
        // heard again without another Play.
        Assert.True(source.IsPlaying);

        Apply(how, false);
        world.Frames(30);
        Assert.False(world.Engine.IsWorldFrozen);
        Assert.True(clock.Now > now + 0.4f);
        Assert.True(ball.Transform.Position.Y < fall.Y, "the body did not fall again");
        Assert.True(waiter.Scaled > scaled && waiter.Scheduled > scheduled);
        Assert.True(AudioFixture.Peak(mixer.Render(480)) > 0.1f, "the sound did not come back");
        Assert.True(source.Time > played);
    }

    [Fact]
    public void HoldWorld_LastsUntilEveryHolderLetsGo()
    {
        var menu = new object();
        var panel = new object();
        world.Engine.HoldWorld(menu, true);
        world.Engine.HoldWorld(panel, true);
        // A holder counts once however often it asks: menu holds twice and lets go once, and what
        // still holds the world after that is panel.
        world.Engine.HoldWorld(menu, true);
        world.Engine.HoldWorld(menu, false);
        Assert.True(world.Engine.IsWorldHeld);
        world.Engine.HoldWorld(panel, false);
        Assert.False(world.Engine.IsWorldHeld);
    }

    [Fact]
    public void ApplicationPause_ReleasesHeldKeysAndThePointer()
    {
        world.Engine.Input.QueueKey(Key.Right, true);
        world.Host.Pointer.Press(new Vector2(10f, 10f));
        world.Frame();
        Assert.True(world.Engine.Input.IsKeyHeld(Key.Right));
        // No key-up or pointer release is sent. The pause itself has to end both, and the next
        // frame reports the key as let go.
        world.Engine.NotifyPaused(true);
        world.Frame();
        Assert.False(world.Engine.Input.IsKeyHeld(Key.Right));
        Assert.True(world.Engine.Input.IsKeyUp(Key.Right));
        Assert.False(world.Engine.Input.PointerHeld);
    }
}
