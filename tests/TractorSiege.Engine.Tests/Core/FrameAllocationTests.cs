using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Core;

public class FrameAllocationTests
{
    // A steady frame that allocates does so every frame, so it shows in every window. The runtime's
    // own one-off work on this thread (code being tiered up while a loaded machine runs the other
    // tests) can land in one window now and then; it cannot land in all of them.
    [Fact]
    public void RunFrame_EmptySteadyWorld_AllocatesNothing()
    {
        using var world = new TestWorld();
        world.Frames(100);
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++) world.Engine.RunFrame(1f / 60f);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (windows[w] == 0) return;
        }
        Assert.Fail($"every window of 200 frames allocated: {string.Join(", ", windows)} B");
    }
}
