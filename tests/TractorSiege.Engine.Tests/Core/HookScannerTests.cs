using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;

namespace TractorSiege.Engine.Tests.Core;

public class HookScannerTests
{
    internal class Ticking : Component
    {
        public override void OnFrame() { }
    }

    // Inherits its parent's frame hook and adds one of its own.
    internal sealed class TickingAndStepping : Ticking
    {
        public override void OnPhysicsStep() { }
    }

    // Trigger messages come through the handler interface, which no walk ticks.
    internal sealed class Sensing : Component, ITriggerHandler
    {
        public void OnTriggerExited(Collider other) { }
        public override void OnApplicationPaused(bool paused) { }
    }

    // Same names, no overrides: a hidden method and an overload are not hooks.
    internal class Lookalike : Component
    {
        public new virtual void OnFrame() { }
        public virtual void OnAfterFrame(int times) { _ = times; }
    }

    // Overrides the hiding method, not the hook.
    internal sealed class LookalikeChild : Lookalike
    {
        public override void OnFrame() { }
    }

    internal sealed class Quiet : Component
    {
        public override void OnStart() { }
    }

    // A type the build's table cannot name from outside its class is read through reflection.
    private sealed class HiddenTicking : Ticking
    {
        public override void OnAfterFrame() { }
    }

    public static TheoryData<Type, int> Cases => new()
    {
        { typeof(Ticking), (int)HookMask.Frame },
        { typeof(TickingAndStepping), (int)(HookMask.Frame | HookMask.PhysicsStep) },
        { typeof(Sensing), (int)HookMask.Paused },
        { typeof(Lookalike), 0 },
        { typeof(LookalikeChild), 0 },
        { typeof(Quiet), 0 },
        { typeof(HiddenTicking), (int)(HookMask.Frame | HookMask.AfterFrame) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Scan_FindsTheHooksATypeOverrides(Type type, int expected)
    {
        Assert.Equal((HookMask)expected, HookScanner.For(type));
        Assert.Equal((HookMask)expected, HookScanner.Scan(type));
        // Every type the table can name is declared in it, with the same answer.
        var nameable = type != typeof(HiddenTicking);
        Assert.Equal(nameable, HookScanner.TryDeclared(type, out var declared));
        if (nameable) Assert.Equal((HookMask)expected, declared);
    }
}
