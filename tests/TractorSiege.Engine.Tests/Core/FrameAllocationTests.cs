/*
 * Runs 100 warm-up frames so that one-time allocations are over, then requires 200 further frames
 * to allocate zero bytes on this thread.
 */
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Core;

public class FrameAllocationTests
{
    [Fact]
    public void RunFrame_EmptySteadyWorld_AllocatesNothing()
    {
        using var world = new TestWorld();
        world.Frames(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) world.Engine.RunFrame(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
