/*
 * Pins down which ComponentState a component reports inside each lifecycle hook and to callers
 * between frames. StateJournal writes the hook name with the state it saw, and the theory compares
 * that list with the one expected for each way of living and dying. Destruction has two steps: the
 * call marks the component dead, and the next host step runs the remaining hooks. The last test
 * drives MoveTo directly to show that the state only goes forward.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Core;

/// <summary>The one lifecycle state of a component, as each hook and each caller sees it.</summary>
public class ComponentStateTests
{
    private sealed class StateJournal : Component
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// State is read while the hook runs, so an entry such as "Enabled:Created" shows that
        /// enabling does not change the state.
        /// </summary>
        private void Note(string hook) => Seen.Add($"{hook}:{State}");

        public override void OnCreated() => Note("Created");
        public override void OnEnabled() => Note("Enabled");
        public override void OnStart() => Note("Start");
        public override void OnFrame() => Note("Frame");
        public override void OnDisabled() => Note("Disabled");
        public override void OnDestroyed() => Note("Destroyed");
    }

    /// <summary>
    /// Each row holds a node name, the way to destroy, and the exact journal. Without a first frame
    /// the Start and Frame entries are missing; without ever being active the journal stays empty.
    /// </summary>
    public static TheoryData<string, string, string[]> Lives => new()
    {
        { "a frame, then the node destroyed", "node",
            ["Created:Created", "Enabled:Created", "Start:Started", "Frame:Started", "Disabled:Destroying", "Destroyed:Destroyed"] },
        { "a frame, then the component alone destroyed", "component",
            ["Created:Created", "Enabled:Created", "Start:Started", "Frame:Started", "Disabled:Destroying", "Destroyed:Destroyed"] },
        { "destroyed before its first frame", "node-at-once",
            ["Created:Created", "Enabled:Created", "Disabled:Destroying", "Destroyed:Destroyed"] },
        { "on a node that never was active", "inactive", [] },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void Hooks_SeeTheStateTheyBelongTo(string life, string how, string[] expected)
    {
        using var world = new TestWorld();
        var node = new Node(life) { Active = how != "inactive" };
        var c = node.AddComponent<StateJournal>();
        world.Engine.Spawn(node);
        // The "node-at-once" case skips this step, so its component is destroyed without having
        // started.
        if (how is "node" or "component") world.Host.Step(0.02f);

        if (how == "component") node.DestroyComponent(c);
        else node.Destroy();
        // Dead at once; the hooks wait for the end of the frame.
        Assert.False(c.IsAlive);
        // A component that was never created has no hooks to wait for and goes straight to
        // Destroyed.
        Assert.Equal(how == "inactive" ? ComponentState.Destroyed : ComponentState.Destroying, c.State);
        world.Host.Step(0.02f);

        Assert.Equal(expected, c.Seen);
        Assert.Equal(ComponentState.Destroyed, c.State);
        Assert.False(c.HasStarted);
    }

    [Theory]
    [InlineData(ComponentState.Attached)]
    [InlineData(ComponentState.Created)]
    [InlineData(ComponentState.Destroying)]
    public void State_RefusesEveryMoveBack(ComponentState wrong)
    {
        using var world = new TestWorld();
        var c = world.Spawn().AddComponent<StateJournal>();
        world.Host.Step(0.02f);
        Assert.Equal(ComponentState.Started, c.State);

        // Destroying is a legal move forward from Started, so this case makes it first and then
        // tries to return.
        if (wrong == ComponentState.Destroying)
        {
            c.MoveTo(ComponentState.Destroying);
            Assert.Throws<InvalidOperationException>(() => c.MoveTo(ComponentState.Started));
        }
        else Assert.Throws<InvalidOperationException>(() => c.MoveTo(wrong));
    }
}
