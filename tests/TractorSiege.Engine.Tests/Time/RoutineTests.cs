/*
 * Checks the routine and scheduling calls that components offer, measured in frames of a headless
 * world. Test components log their steps to a list or a counter; a test starts something, runs a
 * number of frames and compares the log. Routines come in two forms: iterators that yield what
 * they wait for, and FrameRoutine objects whose Advance returns whether to go on. Starting one
 * runs its first step at once, so that step is logged before a frame has passed. The host's frames
 * are 1/60 s, which is how waits in seconds become frame counts.
 */
using System.Collections;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.Time;

namespace TractorSiege.Engine.Tests.Time;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// The end entry comes one resume after the last numbered one: a count of 2 logs a0 at the
        /// start, a1 on the first frame and aend on the second.
        /// </summary>
        public IEnumerator Frames(string name, int count)
        {
            for (var i = 0; i < count; i++)
            {
                Steps.Add($"{name}{i}");
                yield return null;
            }
            Steps.Add($"{name}end");
        }

        public IEnumerator Wait(float seconds)
        {
            Steps.Add("before");
            yield return new WaitSeconds(seconds);
            // The frame number is logged so that a test can pin the exact frame of the resume, not
            // just that it came.
            Steps.Add($"after@{GameClock.FrameCount}");
        }

        public IEnumerator Outer(RoutineHandle inner)
        {
            yield return inner;
            Steps.Add("outer-resumed");
        }
    }

    [Fact]
    public void FirstStep_RunsInsideStartRoutine_ThenOncePerFrame()
    {
        using var world = new TestWorld();
        var runner = world.Spawn().AddComponent<Runner>();
        var handle = runner.StartRoutine(runner.Frames("a", 2));
        Assert.Equal(new[] { "a0" }, runner.Steps);
        world.Frames(1);
        Assert.Equal(new[] { "a0", "a1" }, runner.Steps);
        world.Frames(1);
        Assert.Equal(new[] { "a0", "a1", "aend" }, runner.Steps);
        Assert.True(handle.IsDone);
    }

    /// <summary>Counts its steps for a fixed time, and notes the run's start and elapsed time at each step.</summary>
    private sealed class Timer(float seconds) : FrameRoutine
    {
        public readonly List<(float Start, float Elapsed)> Steps = new();

        /// <summary>
        /// Rewinds the finished object so that the same instance can be started again. Steps is
        /// kept, so the entries of both runs stand one after the other.
        /// </summary>
        public Timer Again()
        {
            Rewind();
            return this;
        }

        protected override bool Advance()
        {
            // Logging comes before the time check, so the step that finds the time used up is
            // recorded too.
            Steps.Add((StartTime, Elapsed));
            return Elapsed < seconds;
        }
    }

    /// <summary>Waits once for what it is given, then ends, noting the frame of each step.</summary>
    private sealed class Pauser(object wait) : FrameRoutine
    {
        public readonly List<long> Frames = new();

        protected override bool Advance()
        {
            Frames.Add(GameClock.FrameCount);
            // The first step waits on the given object, the second returns true to get one more
            // frame, and the third returns false: three entries in all.
            return Frames.Count == 1 ? WaitFor(wait) : Frames.Count < 3;
        }
    }

    [Fact]
    public void AFrameRoutine_WaitsForWhatItNames_ThenForTheNextFrame()
    {
        using var world = new TestWorld();
        var runner = world.Spawn().AddComponent<Runner>();
        var pauser = new Pauser(new WaitSeconds(0.5f));
        var start = GameClock.FrameCount;
        var handle = runner.StartRoutine(pauser);
        runner.StartRoutine(runner.Wait(0.5f)); // the same wait as an iterator, for comparison
        world.Frames(40);

        var resumed = pauser.Frames[1];
        // Both forms must resume in the same frame, so the iterator's log is compared with the
        // frame that the FrameRoutine noted.
        Assert.Equal(new[] { "before", $"after@{resumed}" }, runner.Steps);
        Assert.Equal(new[] { start, resumed, resumed + 1 }, pauser.Frames);
        Assert.InRange(resumed - start, 29, 30); // half a second of 60 Hz frames
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void AFrameRoutine_RunsLikeAnIterator_AndEachRunClocksFromItsOwnFirstStep()
    {
        using var world = new TestWorld();
        var runner = world.Spawn().AddComponent<Runner>();
        var timer = new Timer(0.04f);
        world.Frames(10);
        var first = runner.StartRoutine(timer);
        world.Frames(10);
        Assert.True(first.IsDone);
        var firstRun = timer.Steps.Count;

        world.Frames(6);
        var second = runner.StartRoutine(timer.Again());
        world.Frames(1);

        var dt = world.Engine.Clock.UnscaledDelta; // one frame, at a time scale of 1
        Assert.Equal(4, firstRun); // 0, 1, 2 and 3 frames in: the last step sees the time is up
        Assert.Equal(0f, timer.Steps[0].Elapsed);
        // The second run starts 10 + 6 frames after the first, so its start time lies 16 frame
        // deltas later, while its elapsed time begins at 0 again.
        Assert.Equal(timer.Steps[0].Start + 16 * dt, timer.Steps[firstRun].Start, 4);
        Assert.Equal(0f, timer.Steps[firstRun].Elapsed);
        Assert.Equal(dt, timer.Steps[firstRun + 1].Elapsed, 4);
        Assert.True(second.IsRunning);
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(2f, 0.5f, 15)]
    public void WaitSeconds_CountsScaledTime(float timeScale, float seconds, int expectedFrames)
    {
        using var world = new TestWorld();
        world.Engine.Clock.TimeScale = timeScale;
        var runner = world.Spawn().AddComponent<Runner>();
        world.Frames(1);
        var startFrame = world.Engine.Clock.FrameCount;
        runner.StartRoutine(runner.Wait(seconds));
        // The wait divided by the time scale gives the real time: 0.5 s at a scale of 0.5 takes 1
        // s, or 60 frames. Two spare frames do no harm, because the check is on the logged frame
        // number.
        world.Frames(expectedFrames + 2);
        // The frame that resumes it is the expectedFrames-th one run since the start.
        Assert.Contains($"after@{startFrame + expectedFrames - 1}", runner.Steps);
    }

    [Fact]
    public void WaitSeconds_ObjectServesManyRoutinesAtOnce()
    {
        using var world = new TestWorld();
        var runner = world.Spawn().AddComponent<Runner>();
        // One wait object serves two routines. 0.1 s is 6 frames, so x is due on frame 6 and y,
        // started after 3 frames, on frame 9. The checks after frames 7 and 10 would fail if y's
        // yield moved x's deadline or took it over.
        var shared = new WaitSeconds(0.1f);
        IEnumerator UseShared(string name)
        {
            yield return shared;
            runner.Steps.Add(name);
        }
        runner.StartRoutine(UseShared("x"));
        world.Frames(3);
        runner.StartRoutine(UseShared("y"));
        world.Frames(4);
        Assert.Equal(new[] { "x" }, runner.Steps);
        world.Frames(3);
        Assert.Equal(new[] { "x", "y" }, runner.Steps);
    }

    [Fact]
    public void YieldingAHandle_WaitsForThatRoutine()
    {
        using var world = new TestWorld();
        var runner = world.Spawn().AddComponent<Runner>();
        var inner = runner.StartRoutine(runner.Frames("i", 3));
        runner.StartRoutine(runner.Outer(inner));
        // After 2 frames the inner routine has logged i2 but has not ended; iend comes on the
        // third, so the outer one must still be waiting here.
        world.Frames(2);
        Assert.DoesNotContain("outer-resumed", runner.Steps);
        world.Frames(3);
        Assert.True(runner.Steps.IndexOf("outer-resumed") > runner.Steps.IndexOf("iend"));
    }

    [Fact]
    public void Routines_StopWithDeactivation_NotWithDisabling()
    {
        using var world = new TestWorld();
        var runner = world.Spawn().AddComponent<Runner>();
        var handle = runner.StartRoutine(runner.Frames("a", 100));
        runner.Enabled = false;
        world.Frames(2);
        // a0 came from the start and a1 and a2 from the two frames, so disabling the component did
        // not hold the routine up.
        Assert.Equal(3, runner.Steps.Count);

        runner.Node.Active = false;
        Assert.True(handle.IsDone);
        // Turning the node and the component back on does not revive the stopped routine: the
        // count stays at 3.
        runner.Node.Active = true;
        runner.Enabled = true;
        world.Frames(2);
        Assert.Equal(3, runner.Steps.Count);
    }

    [Fact]
    public void Routines_StopWithDestruction()
    {
        using var world = new TestWorld();
        var runner = world.Spawn().AddComponent<Runner>();
        var handle = runner.StartRoutine(runner.Frames("a", 100));
        runner.Node.Destroy();
        world.Frames(2);
        Assert.True(handle.IsDone);
        // Leaves room for a0 and one further step, so the test does not fix the exact moment at
        // which destruction ends the routine.
        Assert.True(runner.Steps.Count <= 2);
    }

    [Fact]
    public void StopRoutine_EndsIt_AndStartingOnInactiveNodeIsRefused()
    {
        using var world = new TestWorld();
        var runner = world.Spawn().AddComponent<Runner>();
        var handle = runner.StartRoutine(runner.Frames("a", 100));
        runner.StopRoutine(handle);
        world.Frames(2);
        Assert.Equal(new[] { "a0" }, runner.Steps);

        runner.Node.Active = false;
        // A refused start still returns a handle, one that is already done, and does not run even
        // the first step: b0 is missing from the log.
        var refused = runner.StartRoutine(runner.Frames("b", 1));
        Assert.True(refused.IsDone);
        Assert.Equal(new[] { "a0" }, runner.Steps);
    }

    private sealed class Caller : Component
    {
        public int Once, Repeated;
        public void CallOnce() => Once++;
        public void CallRepeated() => Repeated++;
    }

    [Fact]
    public void Schedule_CallsOnceAfterDelay_RepeatingCallsEveryPeriod_CancelStops()
    {
        using var world = new TestWorld();
        var caller = world.Spawn().AddComponent<Caller>();
        caller.Schedule(caller.CallOnce, 0.5f);
        caller.ScheduleRepeating(caller.CallRepeated, 0.1f, 0.25f);
        // 0.5 s is 30 frames, so after 29 the single call must still be pending.
        world.Frames(29);
        Assert.Equal(0, caller.Once);
        world.Frames(1);
        Assert.Equal(1, caller.Once);
        Assert.Equal(2, caller.Repeated); // at 0.1 and 0.35
        world.Frames(60);
        Assert.Equal(1, caller.Once);
        Assert.Equal(6, caller.Repeated); // 0.1, 0.35, 0.6, 0.85, 1.1, 1.35
        Assert.True(caller.IsScheduled(caller.CallRepeated));

        // Naming the method here makes a new delegate, so the schedule has to be found by target
        // and method, not by reference.
        caller.CancelSchedule(caller.CallRepeated);
        world.Frames(60);
        Assert.Equal(6, caller.Repeated);
        Assert.False(caller.IsScheduled(caller.CallRepeated));
    }

    [Fact]
    public void Schedule_IsCancelledByDeactivation()
    {
        using var world = new TestWorld();
        var caller = world.Spawn().AddComponent<Caller>();
        caller.ScheduleRepeating(caller.CallRepeated, 0f, 0.1f);
        world.Frames(10);
        var soFar = caller.Repeated;
        // Off and on again with no frame between, so the deactivation itself has to drop the
        // schedule; a look at the node in the next frame would find it active.
        caller.Node.Active = false;
        caller.Node.Active = true;
        world.Frames(30);
        Assert.Equal(soFar, caller.Repeated);
    }

    [Fact]
    public void Handle_OfAnEndedRoutine_StaysDone_WhenItsStateServesAnotherRoutine()
    {
        using var world = new TestWorld();
        var runner = world.Spawn().AddComponent<Runner>();
        var first = runner.StartRoutine(runner.Frames("a", 1));
        world.Frames(3); // ended and pooled
        Assert.True(first.IsDone);

        // With "a" back in the pool this run may take over its state, and the old handle must
        // still tell the two runs apart.
        var second = runner.StartRoutine(runner.Frames("b", 3));
        var waiter = runner.StartRoutine(runner.Outer(first));
        Assert.True(first.IsDone);
        Assert.True(second.IsRunning);
        Assert.NotEqual(first, second);
        runner.StopRoutine(first); // a stale handle stops nothing
        world.Frames(5);
        // The waiter resumes on the next frame: it waited on the ended run, not on "b".
        Assert.Equal(new[] { "a0", "aend", "b0", "b1", "outer-resumed", "b2", "bend" }, runner.Steps);
        Assert.True(second.IsDone);
        Assert.True(waiter.IsDone);
        Assert.True(default(RoutineHandle).IsDone);
    }

    [Fact]
    public void WaitSeconds_ReusedWithANewDuration_WaitsTheDurationItHadWhenYielded()
    {
        using var world = new TestWorld();
        var runner = world.Spawn().AddComponent<Runner>();
        var pause = new WaitSeconds(0f);
        IEnumerator Pauses()
        {
            foreach (var seconds in new[] { 0.5f, 0.25f })
            {
                pause.Seconds = seconds;
                yield return pause;
                runner.Steps.Add($"{seconds}@{GameClock.FrameCount}");
            }
        }
        world.Frames(1);
        var start = world.Engine.Clock.FrameCount;
        runner.StartRoutine(Pauses());
        world.Frames(10);
        pause.Seconds = 10f; // changing it while a routine waits moves nothing
        world.Frames(50);
        // The first wait is 30 frames and resumes at start + 29. The second begins in that same
        // frame and takes 15 more, which gives start + 44.
        Assert.Equal(new[] { $"0.5@{start + 29}", $"0.25@{start + 44}" }, runner.Steps);
        // A duration that is not a number is stored as 0.
        pause.Seconds = float.NaN;
        Assert.Equal(0f, pause.Seconds);
    }
}
