/*
 * Checks how an engine's Stages account for time and allocated bytes per frame. Frames count as
 * steady once a scene has had its WarmUpFrames, so the tests run past that number first, then read
 * the figures or call Reset and measure a fresh batch. The Busy component supplies a known load,
 * and scene loads check that preparation and warm-up stay out of the averages.
 */
using System.Diagnostics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Core;

public class FrameStagesTests
{
    /// <summary>
    /// Spends 2 ms in one of two hooks, picked by InFrameHook, and can allocate a set number of
    /// bytes each frame.
    /// </summary>
    private sealed class Busy : Component
    {
        public bool InFrameHook;
        public int AllocateBytes;
        public object? Kept;

        /// <summary>
        /// Burns time in a loop rather than sleeping, because a sleep may overrun by far more than
        /// the 2 ms asked for.
        /// </summary>
        private static void Spin(double milliseconds)
        {
            var start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < milliseconds) { }
        }

        public override void OnFrame()
        {
            if (InFrameHook) Spin(2);
            // Storing the array in a field lets it escape the method, so the allocation cannot be
            // optimised away.
            if (AllocateBytes > 0) Kept = new byte[AllocateBytes];
        }

        public override void OnAfterFrame()
        {
            if (!InFrameHook) Spin(2);
        }
    }

    [Fact]
    public void SteadyFrames_LeaveOutTheFirstFramesOfEachScene()
    {
        using var world = new TestWorld(install: e => e.Scenes.List.Add("Second", _ => { }));
        var stages = world.Engine.Stages;
        world.Frames(FrameStages.WarmUpFrames + 30);
        Assert.Equal(30, stages.SteadyFrames);

        world.Engine.Scenes.LoadAsync(1);
        world.Frames(2); // prepared in one frame, in place at the next
        Assert.Equal(1, world.Engine.Scenes.ActiveBuildIndex);
        var before = stages.SteadyFrames;
        // The new scene was in place within the two frames above, so with these it is still inside
        // its warm-up and the steady count must stand still.
        world.Frames(FrameStages.WarmUpFrames - 2);
        Assert.Equal(before, stages.SteadyFrames);
        world.Frames(10);
        // If the frame of the swap is the first of the warm-up, one of these ten still belongs to
        // it and 9 are steady. The range leaves room at that boundary.
        Assert.InRange(stages.SteadyFrames, before + 9, before + 11);
    }

    // A scene whose preparation allocates as a level's does (reading and checking its files).
    private sealed class HeavyScene : SceneBuilder
    {
        public override string Name => "Heavy";
        /// <summary>
        /// Large enough to show: 200,000 bytes spread over 30 steady frames would add more than
        /// 6,600 a frame, well over the limit of 1000 that the test sets.
        /// </summary>
        public override object? Prepare(Action<float> reportProgress) => new byte[200_000];
        public override void Build(Scene scene, object? prepared) { }
    }

    [Fact]
    public void AnUnthreadedLoadsPreparation_IsNoSteadyFrameOfTheOldScene()
    {
        using var world = new TestWorld(install: e => e.Scenes.List.Add(new HeavyScene()));
        var stages = world.Engine.Stages;
        world.Frames(FrameStages.WarmUpFrames + 30);
        world.Engine.Scenes.LoadAsync(1);
        world.Frames(1); // the old scene's last frame prepares the new one
        Assert.Equal(0, world.Engine.Scenes.ActiveBuildIndex);
        Assert.Equal(30, stages.SteadyFrames);
        Assert.True(stages.AllocatedBytesPerFrame < 1000, $"{stages.AllocatedBytesPerFrame} B a frame");
        Assert.True(stages.StageAllocatedBytes(FrameStage.Scenes) < 1000, $"{stages.StageAllocatedBytes(FrameStage.Scenes)} B a frame");
        world.Frames(1);
        Assert.Equal(1, world.Engine.Scenes.ActiveBuildIndex);
        Assert.Equal(30, stages.SteadyFrames);
    }

    [Theory]
    [InlineData(true, FrameStage.FrameHooks, FrameStage.AfterFrame)]
    [InlineData(false, FrameStage.AfterFrame, FrameStage.FrameHooks)]
    public void Time_IsChargedToTheStageThatSpentIt(bool inFrameHook, FrameStage spent, FrameStage idle)
    {
        using var world = new TestWorld();
        world.Spawn().AddComponent(new Busy { InFrameHook = inFrameHook });
        world.Frames(FrameStages.WarmUpFrames);
        // Clears the figures but not the warm-up, so the next ten frames are all steady.
        world.Engine.Stages.Reset();
        world.Frames(10);
        var stages = world.Engine.Stages;
        Assert.Equal(10, stages.SteadyFrames);
        Assert.True(stages.StageMicroseconds(spent) >= 2000, $"{spent}: {stages.StageMicroseconds(spent)} µs");
        // The idle stage is compared with the busy one instead of a fixed time, which holds up
        // better on a slow or loaded machine.
        Assert.True(stages.StageMicroseconds(idle) < stages.StageMicroseconds(spent) / 2, $"{idle}: {stages.StageMicroseconds(idle)} µs");
        Assert.True(stages.MeanMicroseconds >= stages.StageMicroseconds(spent));
        Assert.True(stages.P99Microseconds >= 2000);
    }

    [Fact]
    public void AllocatedBytes_AreCountedPerSteadyFrame()
    {
        using var world = new TestWorld();
        var busy = world.Spawn().AddComponent(new Busy { AllocateBytes = 1000 });
        world.Frames(FrameStages.WarmUpFrames + 20);
        // The array's header comes on top of its 1000 bytes, hence a range and not an exact
        // figure.
        Assert.InRange(world.Engine.Stages.AllocatedBytesPerFrame, 1000, 1200);
        busy.AllocateBytes = 0;
        world.Engine.Stages.Reset();
        world.Frames(20);
        Assert.Equal(0, world.Engine.Stages.AllocatedBytesPerFrame);
    }
}
