using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Engine.Tests.Core;

public class HookScannerTests
{
    private class Ticking : Component
    {
        public override void OnFrame() { }
    }

    // Inherits its parent's frame hook and adds one of its own.
    private sealed class TickingAndStepping : Ticking
    {
        public override void OnPhysicsStep() { }
    }

    // Trigger messages come through the handler interface, which no walk ticks.
    private sealed class Sensing : Component, ITriggerHandler
    {
        public void OnTriggerExited(Collider other) { }
        public override void OnApplicationPaused(bool paused) { }
    }

    // Same names, no overrides: a hidden method and an overload are not hooks.
    private class Lookalike : Component
    {
        public new virtual void OnFrame() { }
        public virtual void OnAfterFrame(int times) { _ = times; }
    }

    // Overrides the hiding method, not the hook.
    private sealed class LookalikeChild : Lookalike
    {
        public override void OnFrame() { }
    }

    private sealed class Quiet : Component
    {
        public override void OnStart() { }
    }

    public static TheoryData<Type, int> Cases => new()
    {
        { typeof(Ticking), (int)HookMask.Frame },
        { typeof(TickingAndStepping), (int)(HookMask.Frame | HookMask.PhysicsStep) },
        { typeof(Sensing), (int)HookMask.Paused },
        { typeof(Lookalike), 0 },
        { typeof(LookalikeChild), 0 },
        { typeof(Quiet), 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Scan_FindsTheHooksATypeOverrides(Type type, int expected) => Assert.Equal((HookMask)expected, HookScanner.For(type));
}
