/*
 * Spawns one counting component in a test world, runs three frames and expects exactly three
 * OnFrame calls, so a frame ticks a component once.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Core;

public class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        public override void OnFrame() => Frames++;
    }

    [Fact]
    public void Frame_TicksComponent_EveryFrame()
    {
        using var world = new TestWorld();
        var counter = world.Spawn().AddComponent<Counter>();
        world.Frames(3);
        Assert.Equal(3, counter.Frames);
    }
}
